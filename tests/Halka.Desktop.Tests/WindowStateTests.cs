namespace Halka.Desktop.Tests;

/// <summary>The window opens at the size and fullscreen state it had last time, kept in the data folder as window.json.</summary>
public sealed class WindowStateTests
{
    private const string Kept = """{"width":700,"height":500,"fullscreen":false}""";

    public static TheoryData<string, string?, string[], int, int, string?> Openings => new()
    {
        { "nothing kept", null, Array.Empty<string>(), 540, 960, "no remembered window" },
        { "not JSON", "{{{", Array.Empty<string>(), 540, 960, "is damaged" },
        { "a field missing", """{"width":700,"height":500}""", Array.Empty<string>(), 540, 960, "is damaged" },
        { "a size no window has", """{"width":3,"height":500,"fullscreen":false}""", Array.Empty<string>(), 540, 960, "is damaged" },
        { "a kept size", Kept, Array.Empty<string>(), 700, 500, null },
        { "--window wins", Kept, new[] { "--window", "600x650" }, 600, 650, null },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_window_opens_at_the_kept_size_or_the_default_with_one_log_line(
        string name, string? file, string[] args, int width, int height, string? logged)
    {
        string data = DataFolder(file);

        using (var window = new RunningWindow(DesktopRun.Executable, ["--data-dir", data, .. args]))
        {
            Assert.True((width, height) == window.Size(), $"{name}: the window is {window.Size()}");
        }

        string[] lines = File.ReadAllLines(Path.Combine(data, "halka.log")).Where(l => l.Contains("window.json")).ToArray();
        if (logged == null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Contains(logged, Assert.Single(lines));
        }
    }

    /// <summary>
    /// The tests' display has no window manager, so fullscreen never takes effect there: the window must stay a
    /// window at its kept size, and what is kept must say so.
    /// </summary>
    [Fact]
    public void Without_a_window_manager_fullscreen_falls_back_to_the_kept_window_and_is_not_kept()
    {
        string data = DataFolder("""{"width":700,"height":500,"fullscreen":true}""");
        File.WriteAllText(Path.Combine(data, "keys.txt"), "1 key F11\n");
        string kept = Path.Combine(data, "window.json");
        string log = Path.Combine(data, "halka.log");

        using (var window = new RunningWindow(DesktopRun.Executable, "--data-dir", data))
        {
            // Kept as fullscreen, opened as the kept window, since fullscreen did not take.
            window.WaitFor(() => Holding(kept, "\"fullscreen\":false"), "the window that took effect to be kept");
            Assert.Equal("""{"width":700,"height":500,"fullscreen":false}""", File.ReadAllText(kept));
            Assert.Equal((700, 500), window.Size());

            window.Resize(640, 720);
            window.WaitFor(() => Holding(kept, "\"width\":640"), "the new size to be kept");
            Assert.Equal("""{"width":640,"height":720,"fullscreen":false}""", File.ReadAllText(kept));
        }
        Assert.Single(File.ReadAllLines(log), l => l.Contains("fullscreen did not take effect"));

        using (var window = new RunningWindow(DesktopRun.Executable, "--data-dir", data, "--input", Path.Combine(data, "keys.txt")))
        {
            window.WaitFor(() => File.ReadAllLines(log).Count(l => l.Contains("fullscreen did not take effect")) == 2 ? "" : null, "F11 to be tried");
            Assert.Equal((640, 720), window.Size());
            // The fallback is logged before its save, which follows a moment later: the window must not be ended
            // between the two, or the test would judge a save it cut short.
            window.WaitFor(() => Holding(kept, "\"fullscreen\":false"), "the fallback to be kept");
        }
        Assert.Equal("""{"width":640,"height":720,"fullscreen":false}""", File.ReadAllText(kept));
        Assert.False(File.Exists(kept + ".tmp"));
    }

    [Fact]
    public async Task A_screenshot_run_neither_reads_nor_writes_the_kept_window()
    {
        string data = DataFolder(Kept);
        string png = Path.Combine(data, "shot.png");
        File.WriteAllText(Path.Combine(data, "keys.txt"), "0.2 key F11\n");

        var (code, _, errors) = await DesktopRun.RunAsync("--data-dir", data, "--input", Path.Combine(data, "keys.txt"), "--screenshot", png, "--seconds", "0.5");

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Equal(Kept, File.ReadAllText(Path.Combine(data, "window.json")));
        Assert.DoesNotContain("window.json", File.ReadAllText(Path.Combine(data, "halka.log")));
    }

    private static string DataFolder(string? windowJson)
    {
        string data = Directory.CreateTempSubdirectory("halka-window-").FullName;
        if (windowJson != null)
        {
            File.WriteAllText(Path.Combine(data, "window.json"), windowJson);
        }
        return data;
    }

    private static string? Holding(string path, string text)
    {
        try
        {
            string content = File.ReadAllText(path);
            return content.Contains(text) ? content : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
