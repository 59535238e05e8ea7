using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>Starts the built desktop executable with arguments and waits for it to end.</summary>
public static class DesktopRun
{
    public static string Executable
    {
        get
        {
            // The tests' own output folder is tests/Halka.Desktop.Tests/bin/CONFIG/TFM; the game's lies beside it under src.
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            string tfm = here.Name;
            string config = here.Parent!.Name;
            return Path.Combine(Repository, "src", "Halka.Desktop", "bin", config, tfm, "Halka.Desktop.dll");
        }
    }

    /// <summary>The repository's root, five folders above the tests' output folder.</summary>
    public static string Repository => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    public static Task<(int exitCode, string output, string errors)> RunAsync(params string[] args) => RunAtAsync(Executable, args);

    /// <summary>A copy of the built game in a folder of its own, so a test can change its content.</summary>
    public static string CopyOfGame()
    {
        string source = Path.GetDirectoryName(Executable)!;
        string target = Directory.CreateTempSubdirectory("halka-game-").FullName;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return Path.Combine(target, Path.GetFileName(Executable));
    }

    public static Task<(int exitCode, string output, string errors)> RunAtAsync(string executable, params string[] args) =>
        RunWithAsync(executable, new Dictionary<string, string>(), args);

    /// <summary>Runs the game with some environment variables set, such as one that takes the sound device away.</summary>
    public static Task<(int exitCode, string output, string errors)> RunWithAsync(string executable, Dictionary<string, string> environment, params string[] args)
    {
        Assert.True(File.Exists(executable), $"the desktop game is not built at {executable}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }
        start.ArgumentList.Add(executable);
        return WaitAsync(start, args);
    }

    /// <summary>Starts a native program, such as a published game's own launcher, in <paramref name="workingDirectory"/>.</summary>
    public static Task<(int exitCode, string output, string errors)> RunNativeAsync(string program, string workingDirectory, params string[] args)
    {
        Assert.True(File.Exists(program), $"there is no program at {program}");
        return WaitAsync(new ProcessStartInfo(program) { WorkingDirectory = workingDirectory }, args);
    }

    private static async Task<(int exitCode, string output, string errors)> WaitAsync(ProcessStartInfo start, string[] args)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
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
            await process.WaitForExitAsync();
            Assert.Fail($"the desktop game did not exit within three minutes; its output:\n{await output}\nits errors:\n{await errors}");
        }
        return (process.ExitCode, await output, await errors);
    }
}
