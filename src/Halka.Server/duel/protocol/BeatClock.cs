namespace Halka.Server.Duel.Protocol;

/// <summary>
/// The server's side of the heartbeat: a connection silent too long is dropped, and the shared hub watches its
/// opponents' presence once an interval. Each connection sends its own "beat" on a phase of its own.
/// </summary>
public sealed class BeatClock
{
    private readonly long intervalMs;
    private readonly long silenceMs;
    private long lastBeatMs;

    public BeatClock(ServerOptions options)
    {
        intervalMs = (long)options.BeatInterval.TotalMilliseconds;
        silenceMs = (long)options.SilenceLimit.TotalMilliseconds;
    }

    /// <summary>True when a beat is due at <paramref name="nowMs"/>; the next one is due an interval later.</summary>
    public bool Due(long nowMs)
    {
        if (nowMs - lastBeatMs < intervalMs)
            return false;
        lastBeatMs = nowMs;
        return true;
    }

    public bool IsSilent(Connection connection, long nowMs) => nowMs - connection.LastHeardMs >= silenceMs;
}
