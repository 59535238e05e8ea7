using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// A Wine prefix of its own in a temporary folder, in which the win-x64 build runs as on Windows, drawing on the test
/// run's display. Its first start sets the prefix up, which takes a while. Disposing ends the prefix's wineserver
/// and removes the folder.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    /// <summary>Set by CI, where install-test-deps installs Wine: a missing Wine is then a failure, not a skip.</summary>
    public const string RequiredVariable = "HALKA_REQUIRE_WINE";

    private static readonly string[] Places = ["/usr/lib/wine/wine64", "/usr/bin/wine64", "/usr/bin/wine"];

    public WinePrefix()
    {
        Folder = Directory.CreateTempSubdirectory("halka-wine-").FullName;
    }

    public string Folder { get; }

    /// <summary>Debian's wine64 puts the loader outside the PATH; null when there is none.</summary>
    public static string? Program => Places.FirstOrDefault(File.Exists);

    /// <summary>Skips the calling test, with the reason, where Wine is not installed and not required.</summary>
    public static string Require()
    {
        string? wine = Program;
        bool required = Environment.GetEnvironmentVariable(RequiredVariable) == "1";
        Assert.False(wine == null && required, $"{RequiredVariable} is set but Wine is not installed (install-test-deps installs Debian's wine64)");
        Skip.If(wine == null, "Wine is not installed (as root, tools/install-test-deps installs Debian's wine64), so the Windows build cannot run here");
        return wine!;
    }

    /// <summary>The folder Windows calls %APPDATA% for the user running the tests.</summary>
    public string AppData => Path.Combine(Folder, "drive_c", "users", Environment.UserName, "AppData", "Roaming");

    /// <summary>A path of this machine as the Windows program sees it, through Wine's drive Z:.</summary>
    public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    public ProcessStartInfo StartInfo(string exe, params string[] args)
    {
        var start = new ProcessStartInfo(Require()) { ArgumentList = { exe } };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["WINEPREFIX"] = Folder;
        start.Environment["WINEDEBUG"] = "-all";
        // No Gecko for the new prefix, which the game does not need, and no debugger waiting on a crash, so that a
        // failing game ends with its message instead of hanging.
        start.Environment["WINEDLLOVERRIDES"] = "mshtml=d;winedbg.exe=d";
        return start;
    }

    /// <summary>Starts the game as a player does, its output read and dropped; the caller ends it.</summary>
    public Process Start(string exe, params string[] args)
    {
        ProcessStartInfo start = StartInfo(exe, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public async Task<(int exitCode, string output, string errors)> RunAsync(string exe, params string[] args)
    {
        ProcessStartInfo start = StartInfo(exe, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game under Wine did not exit within three minutes: {exe} {string.Join(' ', args)}");
        }
        // The prefix's wineserver holds the output pipes until it ends, a few seconds after the game.
        return (process.ExitCode, await output, await errors);
    }

    public void Dispose()
    {
        string? wine = Program;
        if (wine != null)
        {
            var stop = new ProcessStartInfo(Path.Combine(Path.GetDirectoryName(wine)!, "wineserver"), "-k");
            stop.Environment["WINEPREFIX"] = Folder;
            if (File.Exists(stop.FileName))
            {
                using Process? p = Process.Start(stop);
                p?.WaitForExit();
            }
        }
        Directory.Delete(Folder, recursive: true);
    }
}
