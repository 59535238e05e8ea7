namespace Halka.Platform;

/// <summary>Plays one clip on its object; playing again starts the clip over rather than layering a second copy.</summary>
public sealed class AudioPlayer : Component
{
    private IAudioVoice voice;
    private float volumeValue = 1;

    public AudioClip clip;
    public bool loop;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0, 1);
            voice?.SetVolume(volumeValue);
        }
    }

    public bool isPlaying => voice != null && voice.isPlaying;

    /// <summary>The channel behind this player, made on first play; null before that.</summary>
    public IAudioVoice Voice => voice;

    public void Play()
    {
        if (clip == null)
        {
            return;
        }
        voice ??= Engine.audio.CreateVoice(clip);
        voice.Stop();
        voice.Play(volumeValue, loop);
    }

    public void Stop() => voice?.Stop();
}
