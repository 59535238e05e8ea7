namespace Halka.Platform;

/// <summary>One playing channel of an audio player.</summary>
public interface IAudioVoice
{
    void Play(float volume, bool loop);
    void Stop();
    void SetVolume(float volume);
    bool isPlaying { get; }
}
