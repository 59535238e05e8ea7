using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// A --notify-due run of the built game against a bus of the test's choosing, running while the test plays the
/// desktop. The game it would start on a click is a small script that keeps its arguments in <see cref="startedWith"/>.
/// </summary>
public sealed class NotifyDueRun : IDisposable
{
    private readonly Process process;
    private readonly Task<string> errors;
    private readonly string gameScript;

    public NotifyDueRun(string dataDirectory, string? busAddress, params string[] extraArgs)
    {
        gameScript = Path.Combine(dataDirectory, "fake-game.sh");
        // Writes its arguments one a line, renamed into place so a reader never sees half of them.
        File.WriteAllText(gameScript, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.tmp\" && mv \"$0.tmp\" \"$0.args\"\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(gameScript, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopRun.Executable);
        foreach (string a in new[] { "--notify-due", "--data-dir", dataDirectory }.Concat(extraArgs))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["HALKA_GAME_COMMAND"] = gameScript;
        // No way back to a session bus of the machine: only the one given, or none.
        start.Environment["XDG_RUNTIME_DIR"] = dataDirectory;
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (busAddress != null)
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        }
        process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Waits for the run to end by itself and returns its exit code and standard error.</summary>
    public async Task<(int exitCode, string errors)> FinishAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail("--notify-due did not exit");
        }
        return (process.ExitCode, await errors);
    }

    /// <summary>The arguments the game was started with, waiting for them a while; null when it was not started.</summary>
    public string[]? StartedWith(TimeSpan wait)
    {
        string args = gameScript + ".args";
        var clock = Stopwatch.StartNew();
        while (!File.Exists(args) && clock.Elapsed < wait)
        {
            Thread.Sleep(50);
        }
        return File.Exists(args) ? File.ReadAllLines(args) : null;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }
}
