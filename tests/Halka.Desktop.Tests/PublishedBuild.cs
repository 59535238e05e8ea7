using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// One self-contained linux-x64 publish of the game into a temporary folder, made once for the tests that need the
/// package as a player gets it. Its intermediate files go to a folder of their own, away from the repository's builds.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("halka-publish-").FullName;

    public PublishedBuild()
    {
        Folder = Path.Combine(root, "out");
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
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
        }
        Failure = process.HasExited && process.ExitCode == 0 ? null : $"dotnet publish failed:\n{output}\n{errors.Result}";
    }

    /// <summary>The published game: the native launcher Halka.Desktop, the runtime and the Content folder.</summary>
    public string Folder { get; }

    public string Executable => Path.Combine(Folder, "Halka.Desktop");

    /// <summary>Why the publish failed, for the tests to report; null when it worked.</summary>
    public string? Failure { get; }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
