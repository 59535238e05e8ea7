using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// A voice asked for before the sound device is open: it keeps what it was last told (to play at a volume, looped or
/// not, or to stop) and hands that to the device's voice once one is made, then passes everything on to it.
/// </summary>
public sealed class PendingVoice : IAudioVoice
{
    private IAudioVoice? inner;
    private bool playing;
    private float volume;
    private bool loop;

    public bool isPlaying => inner?.isPlaying ?? playing;

    public void Play(float volume, bool loop)
    {
        if (inner != null)
        {
            inner.Play(volume, loop);
            return;
        }
        playing = true;
        this.volume = volume;
        this.loop = loop;
    }

    public void Stop()
    {
        if (inner != null)
        {
            inner.Stop();
            return;
        }
        playing = false;
    }

    public void SetVolume(float volume)
    {
        if (inner != null)
        {
            inner.SetVolume(volume);
            return;
        }
        this.volume = volume;
    }

    /// <summary>Hands over to the device's voice, which starts at once if this one was told to play and not to stop since.</summary>
    public void Attach(IAudioVoice voice)
    {
        inner = voice;
        if (playing)
        {
            voice.Play(volume, loop);
        }
    }
}
