namespace Halka.Server.Duel;

/// <summary>Tells when a connection sends more than its limit of frames within any one second.</summary>
public sealed class FrameRate
{
    private readonly long[] times;
    private int next;
    private int count;

    public FrameRate(int perSecond)
    {
        times = new long[perSecond];
    }

    /// <summary>Counts a frame at <paramref name="nowMs"/>; false when it is one too many for the last second.</summary>
    public bool Allow(long nowMs)
    {
        if (count == times.Length && nowMs - times[next] < 1000)
            return false;
        times[next] = nowMs;
        next = (next + 1) % times.Length;
        if (count < times.Length)
            count++;
        return true;
    }
}
