using Halka.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Halka.Desktop;

/// <summary>Sound through MonoGame's OpenAL device. Without a device it falls silent for good and says so once in the log.</summary>
public sealed class MonoGameAudio : IAudioBackend
{
    private readonly ILog log;
    private readonly SilentAudio silent = new();
    private bool deviceMissing;

    public MonoGameAudio(ILog log)
    {
        this.log = log;
    }

    public void Load(AudioClip clip)
    {
        if (deviceMissing || clip.nativeSound != null)
        {
            return;
        }
        try
        {
            clip.nativeSound = SoundEffect.FromFile(clip.path);
        }
        catch (NoAudioHardwareException e)
        {
            GoSilent(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or TypeInitializationException or DllNotFoundException)
        {
            if (e is TypeInitializationException or DllNotFoundException)
            {
                GoSilent(e.Message);
            }
            else
            {
                log.Write($"cannot read the sound {clip.path}: {e.Message}");
            }
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        Load(clip);
        if (deviceMissing || clip.nativeSound is not SoundEffect effect)
        {
            return silent.CreateVoice(clip);
        }
        try
        {
            return new MonoGameVoice(effect.CreateInstance());
        }
        catch (Exception e) when (e is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException)
        {
            log.Write($"cannot play the sound {clip.name}: {e.Message}");
            return silent.CreateVoice(clip);
        }
    }

    private void GoSilent(string reason)
    {
        if (!deviceMissing)
        {
            deviceMissing = true;
            log.Write($"no sound device, the game runs silent ({reason})");
        }
    }
}
