/*
 * Registers the account services and maps their GET route. AddAccounts opens the database while
 * services are still being registered, so one that cannot be opened ends the start with a
 * StartupFailure. The route later takes its endpoint from these singletons.
 */
using System.Data.Common;
using Halka.Server.Health;

namespace Halka.Server.Accounts;

/// <summary>The accounts: the database (opened and migrated here, at start), its one writer, the account requests.</summary>
public static class AccountsFeature
{
    public static void AddAccounts(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(OpenDatabase(options));
        services.AddSingleton<AccountWriter>();
        // Resolves the singleton registered above, so the writer the host runs is the very one the
        // endpoint queues to.
        services.AddHostedService(s => s.GetRequiredService<AccountWriter>());
        services.AddSingleton<ActionEndpoint>();
        services.AddHealthChecks().AddCheck<DatabaseCheck>(DatabaseCheck.Name);
    }

    public static void MapAccounts(this IEndpointRouteBuilder app) =>
        app.MapGet(ActionEndpoint.Path, (HttpContext context, ActionEndpoint endpoint) =>
            endpoint.AnswerAsync(context.Request.Query));

    private static AccountStore OpenDatabase(ServerOptions options)
    {
        // Chosen outside the try: PostgresDialect turns a malformed connection string into a
        // StartupFailure itself.
        StoreDialect dialect = options.Database == null
            ? new SqliteDialect(Path.Combine(options.DataDir, ServerApp.DatabaseFile), options.DatabaseWaitSeconds)
            : new PostgresDialect(options.Database);
        try
        {
            return new AccountStore(dialect);
        }
        catch (Exception e) when (e is DbException or IOException or TimeoutException)
        {
            throw new StartupFailure($"cannot open the account database {dialect.Where}: {e.Message}");
        }
    }
}
