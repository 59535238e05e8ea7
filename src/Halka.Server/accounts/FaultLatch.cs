namespace Halka.Server.Accounts;

/// <summary>
/// Logs the first failure of one kind of work, stays quiet while it keeps failing, and logs once more when it works
/// again: a full disk or a held lock must not write a line for every request that meets it.
/// </summary>
public sealed class FaultLatch
{
    private readonly string what;
    private readonly ILogger log;
    private readonly object gate = new();
    private bool failing;
    private int moreFailures;

    public FaultLatch(string what, ILogger log)
    {
        this.what = what;
        this.log = log;
    }

    public void Failed(Exception cause)
    {
        lock (gate)
        {
            if (failing)
            {
                moreFailures++;
                return;
            }
            Volatile.Write(ref failing, true);
            moreFailures = 0;
        }
        log.LogError("{What} failed: {Cause}; further failures are not logged until it works again",
            what, cause.Message);
    }

    public void Worked()
    {
        // The usual case, on every request: nothing to tell, and no lock to take.
        if (!Volatile.Read(ref failing))
            return;
        int missed;
        lock (gate)
        {
            if (!failing)
                return;
            Volatile.Write(ref failing, false);
            missed = moreFailures;
        }
        log.LogWarning("{What} works again, after {Missed} more failures", what, missed);
    }
}
