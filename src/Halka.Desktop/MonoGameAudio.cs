using Halka.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Halka.Desktop;

/// <summary>
/// Sound through MonoGame's OpenAL device. Without a device it falls silent for good and says so once in the log.
/// Made closed, it opens when asked: the window asks once the built game's first frame is drawn, so that the sound
/// libraries and the clips' buffers are no part of the way to it. Until then clips are only noted and a voice asked
/// for waits, keeping what it is told; once the worker has opened the device and loaded the noted clips, each frame's
/// <see cref="Poll"/> gives the waiting voices theirs, and the music asked for at the build starts.
/// </summary>
public sealed class MonoGameAudio : IAudioBackend
{
    private readonly ILog log;
    private readonly SilentAudio silent = new();
    private readonly object gate = new();
    private readonly List<AudioClip> noted = new();
    private readonly List<(PendingVoice voice, AudioClip clip)> waiting = new();
    private Task? opening;
    private bool deviceMissing;

    /// <summary>A backend open from the start when <paramref name="open"/>, else one that waits for <see cref="Open"/>.</summary>
    public MonoGameAudio(ILog log, bool open = true)
    {
        this.log = log;
        if (open)
        {
            opening = Task.CompletedTask;
        }
    }

    /// <summary>The device has been opened (or found missing) and every clip noted before loaded.</summary>
    public bool IsOpen => opening is { IsCompleted: true };

    public void Load(AudioClip clip)
    {
        lock (gate)
        {
            if (opening == null)
            {
                noted.Add(clip);
                return;
            }
            if (!opening.IsCompleted)
            {
                // One thread at a time in the device: a clip asked for while the worker opens it is loaded after.
                opening = opening.ContinueWith(_ => LoadNow(clip), TaskScheduler.Default);
                return;
            }
        }
        LoadNow(clip);
    }

    /// <summary>Opens the device and loads the clips noted so far on a worker; later calls do nothing.</summary>
    public void Open()
    {
        lock (gate)
        {
            if (opening != null)
            {
                return;
            }
            AudioClip[] clips = noted.ToArray();
            noted.Clear();
            opening = Task.Run(() =>
            {
                foreach (AudioClip clip in clips)
                {
                    LoadNow(clip);
                }
            });
        }
    }

    /// <summary>On the main thread, each frame: once the device is open, the voices that waited for it get theirs.</summary>
    public void Poll()
    {
        if (waiting.Count == 0 || !IsOpen)
        {
            return;
        }
        foreach ((PendingVoice voice, AudioClip clip) in waiting)
        {
            voice.Attach(DeviceVoice(clip));
        }
        waiting.Clear();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!IsOpen)
        {
            var voice = new PendingVoice();
            waiting.Add((voice, clip));
            return voice;
        }
        return DeviceVoice(clip);
    }

    private IAudioVoice DeviceVoice(AudioClip clip)
    {
        LoadNow(clip);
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

    private void LoadNow(AudioClip clip)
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

    private void GoSilent(string reason)
    {
        if (!deviceMissing)
        {
            deviceMissing = true;
            log.Write($"no sound device, the game runs silent ({reason})");
        }
    }
}
