namespace Halka.Platform;

/// <summary>Plays one clip on its object; playing again starts the clip over rather than layering a second copy.</summary>
public sealed class AudioPlayer : Component
{
    private IAudioVoice? voiceValue;
    private float volumeValue = 1;

    public AudioClip? clip;
    public bool loop;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0, 1);
            voiceValue?.SetVolume(volumeValue);
        }
    }

    public bool isPlaying => voiceValue != null && voiceValue.isPlaying;

    /// <summary>The channel behind this player, made on first play; null before that.</summary>
    public IAudioVoice? voice => voiceValue;

    public void Play()
    {
        if (clip == null)
        {
            return;
        }
        voiceValue ??= Engine.audio.CreateVoice(clip);
        voiceValue.Stop();
        voiceValue.Play(volumeValue, loop);
    }

    public void Stop() => voiceValue?.Stop();
}
