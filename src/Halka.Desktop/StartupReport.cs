namespace Halka.Desktop;

/// <summary>
/// What a start-up benchmark reads from a run that ended after its first frames: how many were drawn, the peak memory,
/// and the monotonic clock's reading when the last was drawn, which the benchmark compares with its own at the start.
/// </summary>
internal static class StartupReport
{
    public static void Print(int frames) =>
        Console.WriteLine($"frames {frames} peak-kb {PeakKilobytes()} drawn-at {System.Diagnostics.Stopwatch.GetTimestamp()}");

    /// <summary>The process's peak resident memory, as the kernel counts it.</summary>
    public static long PeakKilobytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
            }
        }
        return -1;
    }
}
