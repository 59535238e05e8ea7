using System.Diagnostics;
using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>
/// Clicks and key presses far shorter than a frame, sent to the real window with xdotool: each one counts. The game
/// starts at "SONBAHAR" with a ring laid out beforehand, so its first place (the top of the ring) holds the S.
/// </summary>
[Collection("Preferences")]
public sealed class WindowInputTests
{
    private const int Puzzle = 62;
    private const string Ring = "SONBAHARKT";

    [Fact]
    public void A_5_ms_click_places_a_ring_letter_and_six_quick_Backspaces_remove_six()
    {
        string data = Directory.CreateTempSubdirectory("halka-input-").FullName;
        Seed(data, () =>
        {
            Pref.setCurrentPuzzle(Puzzle);
            PrefManager.setPrefString("letters", Ring);
            PrefManager.setPrefInt("howmanyletters", Ring.Length);
        });
        using var window = new RunningWindow(DesktopRun.Executable, "--data-dir", data, "--size", "1080x1920", "--window", "540x960",
            "--server", "http://127.0.0.1:9");
        window.WaitFor(() => File.ReadAllText(Path.Combine(data, "halka.log")).Contains("plugins True") ? "" : null, "the menu to be built");
        // Keys go to the focused window through XTEST, as a keyboard's do; there is no window manager to focus it.
        Xdotool("windowfocus", "--sync", window.Id);
        Xdotool("mousemove", "--window", window.Id, "270", "346", "click", "1");
        // The first-time help on the board is the sign it is in front: Enter closes it and keeps that it was seen.
        window.WaitFor(() =>
        {
            Xdotool("key", "Return");
            return Read(data, () => PrefManager.getPrefInt("firsthelp", 0)) == 1 ? "" : null;
        }, "the board's first-time help");
        Thread.Sleep(1000);

        // The ring's top place at (500, 514) of the logical screen: S, in a click of 5 ms.
        Xdotool("mousemove", "--window", window.Id, "270", "494", "mousedown", "1", "sleep", "0.005", "mouseup", "1");
        Xdotool("type", "--delay", "30", "onbaha");
        Xdotool("key", "--delay", "5", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        // Only an S in the first slot and all six letters after it gone let this finish the word.
        Xdotool("type", "--delay", "30", "onbahar");
        window.WaitFor(() => Read(data, Pref.getCurrentPuzzle) == Puzzle + 1 ? "" : null, "SONBAHAR to be solved");
    }

    private static void Seed(string data, Action write)
    {
        Engine.preferences = new FilePreferenceStore(data);
        PrefManager.hashValue = -1;
        PrefManager.setPrefInt("firsthelp", 0);
        write();
    }

    /// <summary>Reads the game's settings as it last saved them.</summary>
    private static int Read(string data, Func<int> read)
    {
        Engine.preferences = new FilePreferenceStore(data);
        PrefManager.hashValue = -1;
        return read();
    }

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors}");
    }
}
