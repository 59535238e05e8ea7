using System.Diagnostics;

namespace Halka.Bench.Startup;

/// <summary>
/// One run of a program that ends after its first frames: the time from starting it to its last frame drawn (both
/// read on the system's monotonic clock, which Stopwatch reads in every process), the processor time it had used by
/// then (all its threads, user and system, as the kernel counts it in clock ticks), frames drawn, peak memory.
/// </summary>
public readonly record struct Launch(double Milliseconds, double CpuMilliseconds, int Frames, long PeakKilobytes)
{
    private const double TickMilliseconds = 10; // USER_HZ, 100 on Linux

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
        string? line = null;
        double cpu = -1;
        var output = new System.Text.StringBuilder();
        while (p.StandardOutput.ReadLine() is string read)
        {
            output.AppendLine(read);
            if (line == null && read.StartsWith("frames ", StringComparison.Ordinal))
            {
                line = read;
                // Read while the program ends, before its exit adds to the count.
                cpu = ProcessorMilliseconds(p.Id);
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} ended with {p.ExitCode} and no report: {output}");
        }
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double ms = Stopwatch.GetElapsedTime(start, long.Parse(parts[5])).TotalMilliseconds;
        return new Launch(ms, cpu, int.Parse(parts[1]), long.Parse(parts[3]));
    }

    /// <summary>utime and stime of /proc/PID/stat, the 14th and 15th fields, counted after the command's closing parenthesis.</summary>
    private static double ProcessorMilliseconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) * TickMilliseconds;
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            return double.NaN;
        }
    }
}
