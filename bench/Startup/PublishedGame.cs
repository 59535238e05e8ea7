using System.Diagnostics;

namespace Halka.Bench.Startup;

/// <summary>
/// The game and the empty window as players get them: self-contained linux-x64 publishes, with what the projects
/// say for a shipped build (ReadyToRun), and a launcher script like the Debian package's /usr/games/halka in front of
/// the game. Made in a temporary folder, intermediate files included, and removed when disposed.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private readonly string root;

    private PublishedGame(string root, string launcher, string emptyWindow)
    {
        this.root = root;
        Launcher = launcher;
        EmptyWindow = emptyWindow;
    }

    /// <summary>The script the player starts, which runs the published game.</summary>
    public string Launcher { get; }

    /// <summary>The published empty window's executable.</summary>
    public string EmptyWindow { get; }

    /// <summary>Publishes the empty window, and the game unless <paramref name="gameFolder"/> names a publish of it made before.</summary>
    public static PublishedGame Make(string repo, string? gameFolder)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("the published build measured is the linux-x64 one");
        }
        string root = Directory.CreateTempSubdirectory("halka-startup-publish-").FullName;
        if (gameFolder == null)
        {
            gameFolder = Path.Combine(root, "game");
            Publish(repo, "src/Halka.Desktop", gameFolder, Path.Combine(root, "artifacts-game"));
        }
        string game = Path.Combine(Path.GetFullPath(gameFolder), "Halka.Desktop");
        if (!File.Exists(game))
        {
            throw new InvalidOperationException($"{gameFolder} holds no linux-x64 publish of the game");
        }
        string empty = Path.Combine(root, "empty");
        // The empty window's project says nothing of ReadyToRun, so it is asked for here, as the game's project does.
        Publish(repo, "bench/EmptyWindow", empty, Path.Combine(root, "artifacts-empty"), "-p:PublishReadyToRun=true");
        string launcher = Path.Combine(root, "halka");
        File.WriteAllText(launcher, $"#!/bin/sh\nexec '{game}' \"$@\"\n");
        File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new PublishedGame(root, launcher, Path.Combine(empty, "EmptyWindow"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Publish(string repo, string project, string output, string artifacts, params string[] extra)
    {
        Console.WriteLine($"publishing {project} (linux-x64, self-contained)...");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["publish", Path.Combine(repo, project), "-c", "Release", "-r", "linux-x64", "--self-contained",
            "--artifacts-path", artifacts, "-o", output, .. extra])
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string said = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish {project} failed: {said}{errors.GetAwaiter().GetResult()}");
        }
    }
}
