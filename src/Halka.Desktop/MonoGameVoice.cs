/*
 * Passes each request straight to one sound effect instance, which holds the playing state, loop
 * flag and volume.
 */
using Halka.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Halka.Desktop;

/// <summary>One MonoGame sound instance behind an audio player.</summary>
public sealed class MonoGameVoice : IAudioVoice
{
    private readonly SoundEffectInstance instance;

    public MonoGameVoice(SoundEffectInstance instance)
    {
        this.instance = instance;
    }

    public bool isPlaying => instance.State == SoundState.Playing;

    public void Play(float volume, bool loop)
    {
        // MonoGame's Play does nothing on an instance already playing, so without this stop the
        // sound would not restart.
        instance.Stop();
        instance.IsLooped = loop;
        instance.Volume = volume;
        instance.Play();
    }

    public void Stop() => instance.Stop();

    public void SetVolume(float volume) => instance.Volume = volume;
}
