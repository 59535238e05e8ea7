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
            DirectoryInfo repo = here.Parent.Parent!.Parent!.Parent!.Parent!;
            return Path.Combine(repo.FullName, "src", "Halka.Desktop", "bin", config, tfm, "Halka.Desktop.dll");
        }
    }

    public static (int exitCode, string output, string errors) Run(params string[] args)
    {
        Assert.True(File.Exists(Executable), $"the desktop game is not built at {Executable}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Executable);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop game did not exit within three minutes");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
