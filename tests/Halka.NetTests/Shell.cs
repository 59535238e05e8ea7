using System.Diagnostics;

namespace Halka.NetTests;

/// <summary>Short commands run to their end: the namespaces' and switches' set-up and clean-up.</summary>
public static class Shell
{
    /// <summary>Runs <paramref name="program"/>; its exit code and what it wrote on both outputs together.</summary>
    public static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(info)!;
        process.StandardInput.Close();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"{program} {string.Join(' ', args)}: did not end in 30 s");
        }
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    /// <summary>Runs <paramref name="program"/> and fails the test, with its output, unless it succeeds.</summary>
    public static string Must(string program, params string[] args)
    {
        var (code, output) = Run(program, args);
        if (code != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({code}): {output.Trim()}");
        }
        return output;
    }

    /// <summary>Where <paramref name="program"/> is on the PATH (or the usual sbin folders), or null.</summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(["/usr/sbin", "/sbin"])
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
