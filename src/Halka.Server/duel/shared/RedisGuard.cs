using Halka.Server.Accounts;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>Runs Redis work; a Redis that cannot be reached is logged once until it works again, never thrown.</summary>
public sealed class RedisGuard
{
    private readonly FaultLatch faults;

    public RedisGuard(ILogger log) => faults = new FaultLatch("reaching Redis for the duel", log);

    public Task RunAsync(Func<Task> work) => TryAsync(work);

    /// <summary>Runs the work; false when Redis failed it part way, for a caller that must not go on as if it held.</summary>
    public async Task<bool> TryAsync(Func<Task> work)
    {
        try
        {
            await work();
            faults.Worked();
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException or AggregateException)
        {
            faults.Failed(e);
            return false;
        }
    }
}
