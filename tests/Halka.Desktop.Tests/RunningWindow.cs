using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Halka.Desktop.Tests;

/// <summary>
/// The desktop game started as a player starts it (no screenshot), found on the test run's display by its process id
/// with the X utilities, and ended when disposed. Other tests' windows may share the display, so the window is never
/// looked up by its title alone.
/// </summary>
public sealed partial class RunningWindow : IDisposable
{
    private readonly Process process;

    /// <summary>The X display the game shows on; null for the test run's own.</summary>
    private readonly string? display;

    /// <summary>Starts the built game's assembly <paramref name="executable"/> through dotnet.</summary>
    public RunningWindow(string executable, params string[] args)
        : this(new ProcessStartInfo("dotnet") { ArgumentList = { executable } }, null, args)
    {
    }

    private RunningWindow(ProcessStartInfo start, string? display, string[] args)
    {
        this.display = display;
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }
        Assert.False(string.IsNullOrEmpty(display ?? Environment.GetEnvironmentVariable("DISPLAY")),
            "the window needs a display: run the tests with tests/run, which starts a virtual one");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Id = WaitFor(FindWindow, "the game's window to appear");
    }

    /// <summary>Starts a native program, such as a published game's own launcher.</summary>
    public static RunningWindow Native(string program, params string[] args) => new(new ProcessStartInfo(program), null, args);

    /// <summary>Starts the built game on the X display <paramref name="display"/>, such as a <see cref="PrivateDisplay"/>.</summary>
    public static RunningWindow OnDisplay(string display, string executable, params string[] args) =>
        new(new ProcessStartInfo("dotnet") { ArgumentList = { executable } }, display, args);

    /// <summary>The X window id of the game's top-level window, once shown.</summary>
    public string Id { get; }

    public (int width, int height) Size()
    {
        string info = X("xwininfo", "-id", Id);
        return (int.Parse(WidthLine().Match(info).Groups[1].Value), int.Parse(HeightLine().Match(info).Groups[1].Value));
    }

    /// <summary>A property of the window as xprop prints it, such as WM_CLASS(STRING) = "a", "b".</summary>
    public string Property(string property) => X("xprop", "-id", Id, property).Trim();

    /// <summary>Resizes the window from outside, as a player dragging its edge would.</summary>
    public void Resize(int width, int height) =>
        X("xdotool", "windowsize", Id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>The numbers of a 32-bit cardinal property of the window, such as _NET_WM_ICON.</summary>
    public long[] Cardinals(string property) => Cardinals(Id, property);

    /// <summary>Polls until <paramref name="probe"/> gives something; the game under a software renderer starts slowly.</summary>
    public T WaitFor<T>(Func<T?> probe, string what) where T : class
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            Assert.False(process.HasExited, $"the game exited with code {(process.HasExited ? process.ExitCode : 0)} while waiting for {what}");
            T? found = probe();
            if (found != null)
            {
                return found;
            }
            Thread.Sleep(200);
        }
        throw new Xunit.Sdk.XunitException($"gave up waiting for {what}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        process.Dispose();
    }

    private string? FindWindow()
    {
        foreach (Match m in TitledWindow().Matches(X("xwininfo", "-root", "-tree")))
        {
            string candidate = m.Groups[1].Value;
            // The window exists hidden at a first size before the game sets it up and shows it.
            if (Cardinals(candidate, "_NET_WM_PID") is [long pid] && pid == process.Id
                && X("xwininfo", "-id", candidate).Contains("Map State: IsViewable"))
            {
                return candidate;
            }
        }
        return null;
    }

    private long[] Cardinals(string window, string property)
    {
        // xprop cuts long values short unless told a length; an icon of 512 × 512 needs about 2 MB on a 64-bit machine.
        string text = X("xprop", "-len", "16000000", "-id", window, "-notype", "32c", property);
        int equals = text.IndexOf('=');
        if (equals < 0)
        {
            return Array.Empty<long>();
        }
        return text[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => long.Parse(n, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Runs an X utility on the game's display and returns what it printed.</summary>
    public string X(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        // Standard error is read and dropped, so that a full pipe cannot stall the tool.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    [GeneratedRegex(@"^\s*(0x[0-9a-f]+) ""Harf Halkası""", RegexOptions.Multiline)]
    private static partial Regex TitledWindow();

    [GeneratedRegex(@"Width: (\d+)")]
    private static partial Regex WidthLine();

    [GeneratedRegex(@"Height: (\d+)")]
    private static partial Regex HeightLine();
}
