using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>A voice asked for before the sound device opens does, once it has one, what it was last told.</summary>
public sealed class PendingVoiceTests
{
    public static TheoryData<string, int, bool, float, bool> Cases => new()
    {
        // What the voice is told before the device opens; then what the device's voice has done once handed over.
        { "play 0.3 loop", 1, true, 0.3f, true },
        { "play 0.4 once, stop", 0, false, 0, false },
        { "play 0.5 once, volume 0.2", 1, true, 0.2f, false },
        { "play 0.4 loop, stop, play 0.7 once", 1, true, 0.7f, false },
        { "", 0, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_it_was_told_last_is_what_the_device_voice_does(string told, int plays, bool playing, float volume, bool loop)
    {
        var pending = new PendingVoice();
        foreach (string step in told.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = step.Split(' ');
            switch (words[0])
            {
                case "play":
                    pending.Play(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), words[2] == "loop");
                    break;
                case "stop":
                    pending.Stop();
                    break;
                case "volume":
                    pending.SetVolume(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        Assert.Equal(playing, pending.isPlaying);

        var device = new SilentVoice();
        pending.Attach(device);

        Assert.Equal((plays, playing, loop), (device.playCount, device.isPlaying, device.loop));
        if (plays > 0)
        {
            Assert.Equal(volume, device.volume);
        }
        pending.Play(0.9f, false);
        pending.SetVolume(0.6f);
        Assert.Equal((plays + 1, true, 0.6f), (device.playCount, pending.isPlaying, device.volume));
    }
}
