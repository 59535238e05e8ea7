namespace Halka.Server.Duel;

/// <summary>
/// The server's millisecond tick: what the duel rules pass around and compare (beats, silences, drops, queue waits and
/// the bots' answer times). Read from the server's <see cref="TimeProvider"/>, monotonic, and never sent or stored,
/// so only differences mean anything.
/// </summary>
public static class MonotonicMs
{
    /// <summary>Milliseconds on <paramref name="time"/>'s monotonic clock.</summary>
    // Through 128 bits: a timestamp of nanoseconds times a thousand would overflow after a few months of uptime.
    public static long Of(TimeProvider time) => (long)((Int128)time.GetTimestamp() * 1000 / time.TimestampFrequency);
}
