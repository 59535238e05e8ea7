/*
 * Tells the readiness probe whether Redis can be reached, by one ping over the shared multiplexer,
 * and reports each outcome to a latch kept between runs.
 */
using Halka.Server.Accounts;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using StackExchange.Redis;

namespace Halka.Server.Health;

/// <summary>Ready only while Redis answers a ping; a failure is logged once, and so is the recovery.</summary>
public sealed class RedisCheck : IHealthCheck
{
    public const string Name = "redis";

    private readonly ConnectionMultiplexer redis;
    private readonly FaultLatch faults;

    public RedisCheck(ConnectionMultiplexer redis, ReadinessFaults faults)
    {
        this.redis = redis;
        this.faults = faults.For(Name, "the readiness ping to Redis");
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // The multiplexer is shared and GetDatabase gives only a light handle to it, so there
            // is nothing to dispose here.
            await redis.GetDatabase().PingAsync();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Both types are caught because the client's RedisTimeoutException derives from
            // TimeoutException, not from RedisException.
            faults.Failed(e);
            return HealthCheckResult.Unhealthy(e.Message);
        }
        faults.Worked();
        return HealthCheckResult.Healthy();
    }
}
