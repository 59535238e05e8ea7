/*
 * Tells the readiness probe whether the account database can be reached, by opening a connection
 * and running a trivial query on each check. Each outcome also goes to a latch that outlives the
 * check itself.
 */
using System.Data.Common;
using Halka.Server.Accounts;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Halka.Server.Health;

/// <summary>Ready only while the account database answers a query; a failure is logged once, and so is the recovery.</summary>
public sealed class DatabaseCheck : IHealthCheck
{
    public const string Name = "database";

    private readonly AccountStore store;
    private readonly FaultLatch faults;

    public DatabaseCheck(AccountStore store, ReadinessFaults faults)
    {
        this.store = store;
        // The latch is found by Name, so a later instance of this check gets the same one, with
        // the state the earlier runs left.
        this.faults = faults.For(Name, $"the readiness query to the account database {store.Dialect.Where}");
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = store.Open();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(cancellationToken);
        }
        catch (Exception e) when (e is DbException or IOException or TimeoutException or InvalidOperationException)
        {
            // Only the listed exceptions count as a failure; a cancelled query throws
            // OperationCanceledException, which passes through and leaves the latch as it was.
            faults.Failed(e);
            return HealthCheckResult.Unhealthy($"{store.Dialect.Where}: {e.Message}");
        }
        faults.Worked();
        return HealthCheckResult.Healthy();
    }
}
