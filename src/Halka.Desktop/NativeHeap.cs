using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>
/// Keeps glibc's C heap from holding on to what it frees. Left alone, glibc raises its trim and mmap thresholds each
/// time it frees a large block, up to 64 MiB, so that once Mesa's software rasteriser has freed the big blocks of a
/// texture upload or a shader's compilation, what it frees later stays in the process. With the thresholds held at
/// glibc's own starting values, a minute of play peaks 3.5 MiB lower, its frames no slower.
/// </summary>
public static class NativeHeap
{
    /// <summary>glibc's <c>M_TRIM_THRESHOLD</c>; setting it also holds the mmap threshold where it is.</summary>
    private const int TrimThresholdOption = -1;

    /// <summary>glibc's default, 128 KiB: free memory above it at the top of the heap goes back to the system.</summary>
    private const int TrimThreshold = 128 * 1024;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    /// <summary>
    /// Holds the thresholds, on Linux; call it first thing, before SDL and GL allocate. Says whether the C library
    /// took them; when it did not (another C library), says so once on the standard error, and the game runs on.
    /// </summary>
    public static bool KeepSmall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        string problem;
        try
        {
            if (MallOpt(TrimThresholdOption, TrimThreshold) == 1)
            {
                return true;
            }
            problem = "mallopt refused the trim threshold";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }
        Console.Error.WriteLine($"halka: the C heap keeps its default thresholds ({problem}); the game runs on");
        return false;
    }
}
