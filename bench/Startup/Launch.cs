using System.Diagnostics;

namespace Halka.Bench.Startup;

/// <summary>
/// One run of a program that ends after its first frames: the time from starting it to its last frame drawn (both
/// read on the system's monotonic clock, which Stopwatch reads in every process), frames drawn, peak memory.
/// </summary>
public readonly record struct Launch(double Milliseconds, int Frames, long PeakKilobytes)
{
    public static Launch Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        long start = Stopwatch.GetTimestamp();
        using Process p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} ended with {p.ExitCode} and no report: {output}");
        }
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double ms = Stopwatch.GetElapsedTime(start, long.Parse(parts[5])).TotalMilliseconds;
        return new Launch(ms, int.Parse(parts[1]), long.Parse(parts[3]));
    }
}
