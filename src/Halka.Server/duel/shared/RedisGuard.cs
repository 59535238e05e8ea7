using Halka.Server.Accounts;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>Runs Redis work; a Redis that cannot be reached is logged once until it works again, never thrown.</summary>
public sealed class RedisGuard
{
    private readonly FaultLatch faults;

    public RedisGuard(ILogger log) => faults = new FaultLatch("reaching Redis for the duel", log);

    public async Task RunAsync(Func<Task> work)
    {
        try
        {
            await work();
            faults.Worked();
        }
        catch (Exception e) when (e is RedisException or TimeoutException or AggregateException)
        {
            faults.Failed(e);
        }
    }
}
