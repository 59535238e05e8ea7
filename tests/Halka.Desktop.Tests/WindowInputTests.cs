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
        using var display = new PrivateDisplay();
        using var window = RunningWindow.OnDisplay(display.Name, DesktopRun.Executable, "--data-dir", data, "--size", "1080x1920", "--window", "540x960",
            "--server", "http://127.0.0.1:9");
        window.WaitFor(() => File.ReadAllText(Path.Combine(data, "halka.log")).Contains("plugins True") ? "" : null, "the menu to be built");
        // The first-time help on the board is the sign it is in front: Enter closes it and keeps that it was seen.
        // Until then OYNA is clicked again, for the menu may still have been fading in.
        window.WaitFor(() =>
        {
            Xdotool(display, window, "mousemove", "--window", window.Id, "270", "346", "click", "1", "sleep", "2", "key", "Return");
            return Read(data, () => PrefManager.getPrefInt("firsthelp", 0)) == 1 ? "" : null;
        }, "the board's first-time help");
        Thread.Sleep(1000);

        // The ring's top place at (500, 514) of the logical screen: S, in a click of 5 ms.
        Xdotool(display, window, "mousemove", "--window", window.Id, "270", "494", "mousedown", "1", "sleep", "0.005", "mouseup", "1");
        Xdotool(display, window, "type", "--delay", "30", "onbaha");
        Xdotool(display, window, "key", "--delay", "5", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        // Only an S in the first slot and all six letters after it gone let this finish the word.
        Xdotool(display, window, "type", "--delay", "30", "onbahar");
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

    /// <summary>
    /// Runs xdotool's <paramref name="args"/> on the game's own display with its window focused first: input goes
    /// through XTEST as a real mouse's and keyboard's does, to the focused window.
    /// </summary>
    private static void Xdotool(PrivateDisplay display, RunningWindow window, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, Environment = { ["DISPLAY"] = display.Name } };
        foreach (string a in (string[])["windowfocus", "--sync", window.Id, .. args])
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors}");
    }
}
