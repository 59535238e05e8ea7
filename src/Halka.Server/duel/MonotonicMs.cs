namespace Halka.Server.Duel;

/// <summary>
/// The server's millisecond tick: what the duel rules pass around and compare (beats, silences, drops, queue waits and
/// the bots' answer times). Monotonic and cheap to read, and never sent or stored, so only differences mean anything.
/// </summary>
public static class MonotonicMs
{
    /// <summary>Milliseconds on the machine's monotonic clock.</summary>
    public static long Now
    {
        get
        {
            // The one read of the raw tick: every duel rule was written against this millisecond count.
#pragma warning disable RS0030
            return Environment.TickCount64;
#pragma warning restore RS0030
        }
    }
}
