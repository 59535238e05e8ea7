/*
 * Runs Halka.Server.dll under dotnet as a child process, for tests that need a real start, signal
 * or exit code. StartAsync hands back an instance once the server has printed its address; a test
 * may then call Terminate and read ExitCodeAsync before disposing it. RunToExitAsync keeps no
 * instance and returns the exit code with all that was printed. Both launch through Info, which
 * redirects output and error, so both pipes must be drained for as long as the server runs.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Halka.Server.Tests.Support;

/// <summary>The built server as its own process, started the way a player starts it, and stopped with a real signal.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private const int SIGTERM = 15;

    private ServerProcess(Process process, Uri http)
    {
        Process = process;
        Http = http;
    }

    public Process Process { get; }
    public Uri Http { get; }

    public static Task<ServerProcess> StartAsync(params string[] args) => StartAsync(NoEnvironment, args);

    /// <summary>With <paramref name="environment"/> set in the server's environment (HOME, XDG_DATA_HOME, …).</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var process = Process.Start(Info(environment, args))!;
        // Error lines are read only to be dropped: a full pipe would block the server at its next
        // write.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // One limit spans the whole start, not each line.
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (true)
        {
            // A null line means the output was closed, which is taken as the server's end.
            var line = await process.StandardOutput.ReadLineAsync(limit.Token)
                       ?? throw new InvalidOperationException("the server ended before it listened");
            var listening = Listening().Match(line);
            if (listening.Success)
            {
                // Goes on emptying the output after the address is found; not awaited, as it
                // completes only when the output closes.
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, new Uri(listening.Groups[1].Value));
            }
        }
    }

    /// <summary>Runs a server that is expected to stop by itself, as one that cannot start does.</summary>
    public static Task<ProcessRun> RunToExitAsync(params string[] args) => RunToExitAsync(NoEnvironment, args);

    public static async Task<ProcessRun> RunToExitAsync(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Process.Start(Info(environment, args))!;
        // Both reads begin before the wait; a server filling either pipe could otherwise never
        // exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing first closes the pipe, which lets the awaited output complete for the
            // message.
            process.Kill();
            throw new TimeoutException($"the server did not stop by itself: {await output}");
        }
        return new ProcessRun(process.ExitCode, await output, await error);
    }

    /// <summary>
    /// Only sends the signal, without waiting for the end; kill returns -1 when it fails, for
    /// instance when no such process is left.
    /// </summary>
    public void Terminate()
    {
        Assert.Equal(0, kill(Process.Id, SIGTERM));
    }

    /// <summary>
    /// Throws TimeoutException past the safety limit and leaves the process running for
    /// DisposeAsync to kill.
    /// </summary>
    public async Task<int> ExitCodeAsync()
    {
        await Process.WaitForExitAsync().WaitAsync(DuelClient.SafetyLimit);
        return Process.ExitCode;
    }

    public ValueTask DisposeAsync()
    {
        if (!Process.HasExited)
            Process.Kill();
        Process.Dispose();
        return ValueTask.CompletedTask;
    }

    private static readonly Dictionary<string, string> NoEnvironment = new();

    /// <summary>
    /// The given variables are laid over the inherited environment, replacing those of the same
    /// name.
    /// </summary>
    private static ProcessStartInfo Info(IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        return info;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
