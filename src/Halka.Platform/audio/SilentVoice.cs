namespace Halka.Platform;

/// <summary>A voice that plays nothing but keeps its state; a one-shot stays "playing" until stopped or restarted.</summary>
public sealed class SilentVoice : IAudioVoice
{
    public int playCount { get; private set; }
    public bool isPlaying { get; private set; }
    public float volume { get; private set; }
    public bool loop { get; private set; }

    public void Play(float volume, bool loop)
    {
        playCount++;
        isPlaying = true;
        this.volume = volume;
        this.loop = loop;
    }

    public void Stop() => isPlaying = false;

    public void SetVolume(float volume) => this.volume = volume;
}
