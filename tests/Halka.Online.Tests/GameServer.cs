using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Halka.Online.Tests;

/// <summary>The real game server as a process of its own on a free loopback port, with a data folder of its own.</summary>
public sealed partial class GameServer : IDisposable
{
    private readonly string dataDir;
    private readonly string[] args;
    private Process process;

    private GameServer(Process process, Uri http, string dataDir, string[] args)
    {
        this.process = process;
        this.dataDir = dataDir;
        this.args = args;
        Http = http;
    }

    public Uri Http { get; }

    public string DataDir => dataDir;

    /// <summary>Runs the server's "reports" command on its data folder; its standard output.</summary>
    public async Task<string> ReportsAsync()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"), "reports", "--data-dir", DataDir, "--format", "tsv" })
        {
            info.ArgumentList.Add(arg);
        }
        using Process run = Process.Start(info)!;
        string output = await run.StandardOutput.ReadToEndAsync();
        await run.WaitForExitAsync();
        Assert.Equal(0, run.ExitCode);
        return output;
    }

    public static async Task<GameServer> StartAsync(params string[] args)
    {
        string dataDir = Directory.CreateTempSubdirectory("halka-srv-").FullName;
        var (process, listening) = await LaunchAsync("http://127.0.0.1:0", dataDir, args);
        return new GameServer(process, listening, dataDir, args);
    }

    /// <summary>Kills the server at once, as a crash or a power cut would: no socket is closed in good order.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Starts the server again at the same address, on the same data folder, with the same options.</summary>
    public async Task StartAgainAsync()
    {
        process.Dispose();
        (process, _) = await LaunchAsync(Http.ToString().TrimEnd('/'), dataDir, args);
    }

    private static async Task<(Process, Uri)> LaunchAsync(string urls, string dataDir, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"));
        foreach (string arg in new[] { "--urls", urls, "--data-dir", dataDir }.Concat(args))
        {
            info.ArgumentList.Add(arg);
        }
        Process process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Uri listening;
        try
        {
            listening = await ListeningAddress(process).WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            process.Kill();
            throw new TimeoutException("the server did not start listening");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return (process, listening);
    }

    private static async Task<Uri> ListeningAddress(Process process)
    {
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            Match m = Listening().Match(line);
            if (m.Success)
            {
                return new Uri(m.Groups[1].Value);
            }
        }
        throw new InvalidOperationException("the server ended before it listened");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
