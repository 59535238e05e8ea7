using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// One self-contained linux-x64 publish of the game into a temporary folder, made once for the tests that need the
/// package as a player gets it. Its intermediate files go to a folder of their own, away from the repository's builds.
/// </summary>
public sealed class PublishedBuild : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("halka-publish-").FullName;

    public PublishedBuild() => Folder = Path.Combine(root, "out");

    public async Task InitializeAsync()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[]
        {
            "publish", Path.Combine(DesktopRun.Repository, "src", "Halka.Desktop"), "-c", "Release", "-r", "linux-x64",
            "--self-contained", "--artifacts-path", Path.Combine(root, "artifacts"), "-o", Folder,
        })
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
        }
        Failure = process.HasExited && process.ExitCode == 0 ? null : $"dotnet publish failed:\n{await output}\n{await errors}";
    }

    /// <summary>The published game: the native launcher Halka.Desktop, the runtime and the Content folder.</summary>
    public string Folder { get; }

    public string Executable => Path.Combine(Folder, "Halka.Desktop");

    /// <summary>Why the publish failed, for the tests to report; null when it worked.</summary>
    public string? Failure { get; private set; }

    public Task DisposeAsync()
    {
        Directory.Delete(root, recursive: true);
        return Task.CompletedTask;
    }
}
