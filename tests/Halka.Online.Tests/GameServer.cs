using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Halka.Online.Tests;

/// <summary>The real game server as a process of its own on a free loopback port, with a data folder of its own.</summary>
public sealed partial class GameServer : IDisposable
{
    private readonly Process process;

    private GameServer(Process process, Uri http, string dataDir)
    {
        this.process = process;
        Http = http;
        DataDir = dataDir;
    }

    public Uri Http { get; }

    public string DataDir { get; }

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
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"));
        string dataDir = Directory.CreateTempSubdirectory("halka-srv-").FullName;
        foreach (string arg in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir }.Concat(args))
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
        return new GameServer(process, listening, dataDir);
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
        }
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
