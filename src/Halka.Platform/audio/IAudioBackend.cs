namespace Halka.Platform;

/// <summary>What plays sound for the audio players: the desktop's device, or silence.</summary>
public interface IAudioBackend
{
    void Load(AudioClip clip);
    IAudioVoice CreateVoice(AudioClip clip);
}
