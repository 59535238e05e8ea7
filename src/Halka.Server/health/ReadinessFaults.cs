using Halka.Server.Accounts;

namespace Halka.Server.Health;

/// <summary>
/// The fault latches of the readiness checks, one per part, kept for the server's life: the framework makes a check
/// anew for every run, and a latch of its own would log the same failure at every run.
/// </summary>
public sealed class ReadinessFaults
{
    private readonly Dictionary<string, FaultLatch> latches = new();
    private readonly ILogger<ReadinessFaults> log;

    public ReadinessFaults(ILogger<ReadinessFaults> log) => this.log = log;

    /// <summary>The latch of the part named <paramref name="part"/>, made on first need to say <paramref name="what"/>.</summary>
    public FaultLatch For(string part, string what)
    {
        lock (latches)
        {
            if (!latches.TryGetValue(part, out var latch))
                latches[part] = latch = new FaultLatch(what, log);
            return latch;
        }
    }
}
