namespace Halka.Platform;

/// <summary>Audio without a device: voices remember that they play, so tests can see what would be heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public void Load(AudioClip clip)
    {
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice();
}
