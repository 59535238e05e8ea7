using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Halka.Desktop.Tests;

/// <summary>
/// The win-x64 build as players download it: the zip with how to start it, the .exe with the game's icon, a windowed
/// program compiled ahead of time, and the game itself run under Wine, drawing what the linux build draws, keeping
/// its data and window state in %APPDATA%\halka, its title whole, and its reminders in a task of the Task Scheduler
/// whose run asks each due one in a box.
/// </summary>
[Collection(PublishedBuildCollection.Name)]
public sealed class WindowsBuildTests
{
    private const string HowToStart = "BASLARKEN.txt";

    /// <summary>Taps play, closes the first puzzle's how-to-play box with Enter and types its answer, HOROZ.</summary>
    private const string SolveTheFirstPuzzle = "3.5 tap 500 360\n5.5 key Enter\n6.5 type horoz\n";

    /// <summary>
    /// The rows of a 1080 × 1920 board above the ring: the level, the gold, the question and the answer's slots. The
    /// ring below is shuffled anew on every start, on any system, so only these rows are the same from run to run.
    /// </summary>
    private const int AboveTheRing = 860;

    private readonly PublishedBuild linux;
    private readonly WindowsBuild windows;
    private readonly ITestOutputHelper output;

    public WindowsBuildTests(PublishedBuild linux, WindowsBuild windows, ITestOutputHelper output)
    {
        Assert.True(windows.Failure == null, windows.Failure);
        this.linux = linux;
        this.windows = windows;
        this.output = output;
    }

    [Fact]
    public async Task The_exe_carries_the_icon_the_art_tool_drew_at_every_size_up_to_256()
    {
        string icon = Path.Combine(Directory.CreateTempSubdirectory("halka-exe-icon-").FullName, "extracted.ico");

        // wrestool (icoutils) reads the .exe's resources and puts its icon group back together as an .ico file.
        var (code, _, errors) = await Tool("wrestool", "-x", "--type=14", windows.Executable, "-o", icon);

        Assert.True(code == 0 && File.Exists(icon), $"the .exe has no icon resource: {errors}");
        var sizes = new List<int>();
        using var reader = new BinaryReader(File.OpenRead(icon));
        reader.BaseStream.Position = 4;
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++)
        {
            // Each entry: width and height in a byte each (0 for 256), four bytes of colours and planes, then the
            // picture's length and offset.
            reader.BaseStream.Position = 6 + 16 * i;
            int side = reader.ReadByte() is byte b and not 0 ? b : 256;
            reader.BaseStream.Position = 6 + 16 * i + 8;
            int length = reader.ReadInt32();
            int offset = reader.ReadInt32();
            reader.BaseStream.Position = offset;
            byte[] picture = reader.ReadBytes(length);
            byte[] drawn = File.ReadAllBytes(Path.Combine(DesktopRun.Repository, "src", "Halka.Desktop", "icons", $"halka-{side}.png"));
            Assert.True(drawn.AsSpan().SequenceEqual(picture), $"the .exe's {side} × {side} icon is not icons/halka-{side}.png");
            sizes.Add(side);
        }
        Assert.Equal([16, 32, 48, 64, 128, 256], sizes.Order());
    }

    [Fact]
    public void The_exe_is_a_windowed_program_and_the_games_code_is_compiled_ahead_for_windows()
    {
        using (var exe = new PEReader(File.OpenRead(windows.Executable)))
        {
            // A console program would open a console window beside the game's.
            Assert.Equal(Subsystem.WindowsGui, exe.PEHeaders.PEHeader!.Subsystem);
        }
        foreach (string assembly in PublishedBuildTests.CompiledAhead)
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(windows.Folder, assembly)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} is not compiled ReadyToRun");
            Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
        }
    }

    [Fact]
    public void The_zip_holds_the_whole_build_in_one_folder_and_says_how_to_start_it()
    {
        using ZipArchive zip = ZipFile.OpenRead(windows.Zip);
        Dictionary<string, long> entries = zip.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName, e => e.Length);

        var expected = Directory.EnumerateFiles(windows.Folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => "halka/" + Path.GetRelativePath(windows.Folder, f).Replace('\\', '/'), f => new FileInfo(f).Length);
        expected["halka/" + HowToStart] = new FileInfo(Path.Combine(DesktopRun.Repository, "packaging", "windows", HowToStart)).Length;
        Assert.Equal(expected.OrderBy(e => e.Key), entries.OrderBy(e => e.Key));

        using var text = new StreamReader(zip.GetEntry("halka/" + HowToStart)!.Open());
        string howTo = text.ReadToEnd();
        Assert.Contains("Halka.Desktop.exe", howTo);
        Assert.Contains(@"%APPDATA%\halka", howTo);
        // Notepad before Windows 10 shows a file of bare line feeds as one long line.
        Assert.Equal(howTo.Count(c => c == '\n'), howTo.Split("\r\n").Length - 1);
    }

    [SkippableFact]
    public async Task Under_Wine_the_zipped_game_prints_help_draws_as_on_linux_keeps_its_data_and_window_in_appdata_and_asks_its_due_reminder()
    {
        WinePrefix.Require();
        Assert.True(linux.Failure == null, linux.Failure);
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window needs a display: run the tests with tests/run, which starts a virtual one");
        using var wine = new WinePrefix();
        string work = Directory.CreateTempSubdirectory("halka-wine-run-").FullName;
        ZipFile.ExtractToDirectory(windows.Zip, Path.Combine(work, "unzipped"));
        string exe = Path.Combine(work, "unzipped", "halka", "Halka.Desktop.exe");
        string script = Path.Combine(work, "solve.txt");
        File.WriteAllText(script, SolveTheFirstPuzzle);

        var (helpCode, help, helpErrors) = await wine.RunAsync(exe, "--help");
        Assert.True(helpCode == 0 && help.Contains("Usage: Halka.Desktop"), $"--help under Wine ({helpCode}): {help}{helpErrors}");

        string linuxMenu = await Linux(work, "linux-menu", "--seconds", "3.5");
        string windowsMenu = await Windows(wine, work, "windows-menu", "--data-dir", WinePrefix.WindowsPath(Path.Combine(work, "windows-menu")), "--seconds", "3.5");
        Assert.Equal(0, DifferentPixels(linuxMenu, windowsMenu, 1920));

        File.WriteAllText(Path.Combine(work, "start.txt"), SolveTheFirstPuzzle[..SolveTheFirstPuzzle.IndexOf("6.5", StringComparison.Ordinal)]);
        string linuxUnsolved = await Linux(work, "linux-unsolved", "--input", Path.Combine(work, "start.txt"), "--seconds", "10");
        string linuxSolved = await Linux(work, "linux-solved", "--input", script, "--seconds", "10");
        // No --data-dir: the game keeps its data where Windows keeps an application's.
        string windowsSolved = await Windows(wine, work, "windows-solved", "--input", WinePrefix.WindowsPath(script), "--seconds", "10");

        Assert.True(DifferentPixels(linuxUnsolved, linuxSolved, AboveTheRing) > 0, "typing the answer did not move the game on to the next puzzle");
        Assert.Equal(0, DifferentPixels(linuxSolved, windowsSolved, AboveTheRing));
        string prefs = Path.Combine(wine.AppData, "halka", "prefs.json");
        Assert.True(File.Exists(prefs) && new FileInfo(prefs).Length > 0, $"no prefs.json in %APPDATA%\\halka ({prefs})");

        await WindowStateIsKeptAsync(wine, exe, Path.Combine(work, "window"));
        await TheDueReminderIsAskedAndOpensTheGameAsync(wine, exe, Path.Combine(wine.AppData, "halka"));
        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// The game's start left a task for its reminder; once the reminder is due, --notify-due shows it in a box, and
    /// its OK (Enter) starts the game from it. Wine's Task Scheduler keeps the task but runs nothing at its time,
    /// so the run is started here as the task would start it.
    /// </summary>
    private static async Task TheDueReminderIsAskedAndOpensTheGameAsync(WinePrefix wine, string exe, string data)
    {
        string log = Path.Combine(data, "halka.log");
        // The game names the task it set in its log; Wine keeps the definition where Windows does.
        Match set = Regex.Match(File.ReadAllText(log), $@"the reminder task {WindowsReminderTask.Folder}\\(Hatirlatma-[0-9A-F]{{8}}) fires at ");
        Assert.True(set.Success, $"the game set no reminder task:\n{File.ReadAllText(log)}");
        string task = Path.Combine(wine.Folder, "drive_c", "windows", "system32", "tasks", WindowsReminderTask.Folder, set.Groups[1].Value);
        Assert.True(File.Exists(task), $"schtasks did not keep the task {task}");

        string file = Path.Combine(data, ReminderStore.FileName);
        JsonNode book = JsonNode.Parse(File.ReadAllText(file))!;
        JsonNode reminder = book["reminders"]!.AsArray().Single()!;
        int id = (int)reminder["id"]!;
        reminder["fireTime"] = DateTimeOffset.Now.AddMinutes(-1).ToString("O");
        File.WriteAllText(file, book.ToJsonString());

        using Process due = wine.Start(exe, "--notify-due", "--notify-wait", "120");
        string box = await WaitForWindowAsync(due, "the reminder's box");
        await Tool("xdotool", "windowfocus", "--sync", box);
        await Tool("xdotool", "key", "Return");
        // Its exit, not the end of its output: the game it started holds the output's pipe.
        var waited = Stopwatch.StartNew();
        while (!due.HasExited && waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            await Task.Delay(200);
        }

        Assert.True(due.HasExited && due.ExitCode == 0, $"--notify-due did not end well ({(due.HasExited ? due.ExitCode : "still running")}):\n{File.ReadAllText(log)}");
        string said = File.ReadAllText(log);
        Assert.Contains($"reminder {id} shown in a box: Play", said);
        Assert.Contains($"started the game from reminder {id}: ", said);
    }

    /// <summary>The id of the first window the game under Wine shows with its title; other tests' windows on the display are never the Windows build's.</summary>
    private static async Task<string> WaitForWindowAsync(Process game, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!game.HasExited && waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            // By class, then by the UTF-8 title: xdotool's own --name reads WM_NAME, which Wine writes in the locale's encoding.
            var (_, found, _) = await Tool("xdotool", "search", "--onlyvisible", "--class", "halka.desktop.exe");
            foreach (string id in found.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var (_, title, _) = await Tool("xprop", "-id", id, "_NET_WM_NAME");
                if (title.Contains("Harf Halka", StringComparison.Ordinal))
                {
                    return id;
                }
            }
            await Task.Delay(200);
        }
        throw new Xunit.Sdk.XunitException($"gave up waiting for {what}");
    }

    /// <summary>Opened fullscreen as kept in window.json, F11 leaves fullscreen, and that is kept in turn.</summary>
    private static async Task WindowStateIsKeptAsync(WinePrefix wine, string exe, string data)
    {
        Directory.CreateDirectory(data);
        string kept = Path.Combine(data, "window.json");
        File.WriteAllText(kept, """{"width":700,"height":500,"fullscreen":true}""");
        File.WriteAllText(Path.Combine(data, "keys.txt"), "1 key F11\n");

        using Process game = wine.Start(exe, "--data-dir", WinePrefix.WindowsPath(data), "--input", WinePrefix.WindowsPath(Path.Combine(data, "keys.txt")));
        try
        {
            const string left = """{"width":700,"height":500,"fullscreen":false}""";
            var waited = Stopwatch.StartNew();
            while (File.ReadAllText(kept) != left && !game.HasExited && waited.Elapsed < TimeSpan.FromMinutes(2))
            {
                await Task.Delay(200);
            }
            Assert.Equal(left, File.ReadAllText(kept));
            // The title as the window system has it, in UTF-8: MonoGame alone gives "Harf Halkasi" on Windows.
            var (_, title, _) = await Tool("xprop", "-id", await WaitForWindowAsync(game, "the game's window"), "_NET_WM_NAME");
            Assert.Equal("_NET_WM_NAME(UTF8_STRING) = \"Harf Halkası\"", title.Trim());
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
        }
    }

    private async Task<string> Linux(string work, string name, params string[] args)
    {
        string data = Path.Combine(work, name);
        string png = Path.Combine(work, name + ".png");
        var (code, _, errors) = await DesktopRun.RunNativeAsync(linux.Executable, work, ["--data-dir", data, "--screenshot", png, .. args]);
        Assert.True(code == 0, $"the linux build's {name} run failed ({code}): {errors}");
        return png;
    }

    private async Task<string> Windows(WinePrefix wine, string work, string name, params string[] args)
    {
        string png = Path.Combine(work, name + ".png");
        var (code, _, errors) = await wine.RunAsync(Path.Combine(work, "unzipped", "halka", "Halka.Desktop.exe"), ["--screenshot", WinePrefix.WindowsPath(png), .. args]);
        Assert.True(code == 0 && File.Exists(png), $"the Windows build's {name} run under Wine failed ({code}): {errors}");
        return png;
    }

    /// <summary>How many pixels of the first <paramref name="rows"/> rows differ between two screenshots of one size.</summary>
    private int DifferentPixels(string one, string other, int rows)
    {
        ImageResult a = Read(one), b = Read(other);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int different = 0;
        for (int i = 0; i < a.Width * Math.Min(rows, a.Height); i++)
        {
            if (a.Data[3 * i] != b.Data[3 * i] || a.Data[3 * i + 1] != b.Data[3 * i + 1] || a.Data[3 * i + 2] != b.Data[3 * i + 2])
            {
                different++;
            }
        }
        output.WriteLine($"{Path.GetFileName(one)} and {Path.GetFileName(other)}: {different} pixels differ in the first {rows} rows");
        return different;
    }

    private static ImageResult Read(string png)
    {
        using FileStream file = File.OpenRead(png);
        return ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
    }

    private static async Task<(int, string, string)> Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new Xunit.Sdk.XunitException($"{program} is not installed (tools/install-test-deps installs it)");
        }
        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            return (process.ExitCode, await output, await errors);
        }
    }
}
