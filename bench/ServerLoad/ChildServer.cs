using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Halka.Bench.ServerLoad;

/// <summary>A server under test in its own process, so its memory and CPU are its own; read from /proc before it stops.</summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process process;

    private ChildServer(Process process, Uri http)
    {
        this.process = process;
        Http = http;
    }

    public Uri Http { get; }

    public int ProcessId => process.Id;

    /// <summary>Where the server serves /metrics; null when it was not asked to.</summary>
    public string? MetricsUrl { get; init; }

    /// <summary>
    /// <paramref name="environment"/> is added to this process's: "NAME=VALUE" each, for trying runtime settings
    /// (the servers' garbage collector and thread pool are their own runtimeconfig's otherwise); with
    /// <paramref name="stageTimes"/> a file, the echo server notes its stage times there (the duel server has metrics instead).
    /// </summary>
    public static async Task<ChildServer> StartAsync(string dll, IEnumerable<string> args,
        IEnumerable<string> environment, string? stageTimes, CancellationToken cancel, string? metricsUrl = null)
    {
        if (metricsUrl != null)
            args = args.Concat(new[] { "--metrics-urls", metricsUrl });
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        foreach (var setting in environment)
            info.Environment[setting[..setting.IndexOf('=')]] = setting[(setting.IndexOf('=') + 1)..];
        if (stageTimes != null)
            info.Environment[StageTimes.Variable] = stageTimes;
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(cancel)
                       ?? throw new InvalidOperationException($"{dll} ended before it listened");
            var listening = Listening().Match(line);
            if (listening.Success)
            {
                _ = process.StandardOutput.ReadToEndAsync(cancel);
                return new ChildServer(process, new Uri(listening.Groups[1].Value)) { MetricsUrl = metricsUrl };
            }
        }
    }

    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>The peak resident memory of the process so far (VmHWM), in MiB.</summary>
    public double PeakMemoryMiB
    {
        get
        {
            var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:"));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(true);
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
