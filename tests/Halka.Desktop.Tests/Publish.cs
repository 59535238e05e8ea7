using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// One self-contained publish of the game for a runtime into a temporary folder, made once for the tests that need
/// the package as a player gets it. Its intermediate files go to a folder of their own, away from the repository's builds.
/// </summary>
public abstract class Publish : IAsyncLifetime
{
    private readonly string runtime;

    protected Publish(string runtime)
    {
        this.runtime = runtime;
        Root = Directory.CreateTempSubdirectory($"halka-publish-{runtime}-").FullName;
        Folder = Path.Combine(Root, "out");
    }

    /// <summary>The temporary folder holding the publish and whatever is made from it.</summary>
    protected string Root { get; }

    /// <summary>The published game: its launcher, the runtime and the Content folder.</summary>
    public string Folder { get; }

    /// <summary>Why the publish failed, for the tests to report; null when it worked.</summary>
    public string? Failure { get; protected set; }

    public virtual async Task InitializeAsync()
    {
        Failure = await RunAsync("dotnet", TimeSpan.FromMinutes(10),
            "publish", Path.Combine(DesktopRun.Repository, "src", "Halka.Desktop"), "-c", "Release", "-r", runtime,
            "--self-contained", "--artifacts-path", Path.Combine(Root, "artifacts"), "-o", Folder);
    }

    public Task DisposeAsync()
    {
        Directory.Delete(Root, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>Runs a step of making the package; null when it worked, else what it printed.</summary>
    protected static async Task<string?> RunAsync(string program, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
        }
        return process.HasExited && process.ExitCode == 0
            ? null
            : $"{program} {string.Join(' ', args)} failed or took longer than {limit}:\n{await output}\n{await errors}";
    }
}
