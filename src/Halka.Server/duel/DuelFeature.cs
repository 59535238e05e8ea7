/*
 * Wires the duel into the host in two steps: AddDuel registers its services, then MapDuel, on the
 * built app, creates the hub and maps the WebSocket path. The puzzle table and the Redis
 * connection are made while AddDuel runs, not on first use, so either can stop the start. Failures
 * caught here are rethrown as StartupFailure, with a message naming the file, address or database
 * concerned.
 */
using System.Data.Common;
using Halka.Server.Accounts;
using Halka.Server.Duel.Shared;
using Halka.Server.Health;
using Halka.Server.Puzzles;
using StackExchange.Redis;

namespace Halka.Server.Duel;

/// <summary>The duel: the puzzles, the bots, the hub (in this process, or shared through Redis), its ticker and its WebSocket.</summary>
public static class DuelFeature
{
    public static void AddDuel(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(LoadPuzzles(options.PuzzleFile));
        services.AddSingleton<RaceFactory>();
        services.AddSingleton<AnswerFloor>();
        services.AddSingleton<BotPool>();
        // The rest of the server sees only IDuelHub; a null Redis setting keeps races in this
        // process and registers no Redis health check.
        if (options.Redis == null)
            services.AddSingleton<IDuelHub, DuelHub>();
        else
        {
            services.AddSingleton(ConnectRedis(options.Redis));
            services.AddSingleton<IDuelHub, SharedDuelHub>();
            services.AddHealthChecks().AddCheck<RedisCheck>(RedisCheck.Name);
        }
        services.AddSingleton<DuelEndpoint>();
        services.AddHostedService<HubTicker>();
    }

    /// <summary>Resolves the hub now, so a database that cannot give the bots fails the start, not the first duel.</summary>
    public static void MapDuel(this WebApplication app)
    {
        IDuelHub hub;
        try
        {
            hub = app.Services.GetRequiredService<IDuelHub>();
        }
        catch (DbException e)
        {
            throw new StartupFailure(
                $"cannot read the account database {app.Services.GetRequiredService<AccountStore>().Dialect.Where}: {e.Message}");
        }
        // A duel request lasts as long as its socket, so the sockets are closed when stopping
        // begins, or shutdown would wait on them.
        app.Lifetime.ApplicationStopping.Register(hub.CloseAll);
        // Must come before UseWebSockets: DuelEndpoint answers 400 unless the request's upgrade
        // feature is a FrameCountingUpgrade.
        app.Use(FrameCountingUpgrade.Install);
        app.UseWebSockets();
        app.Map(DuelEndpoint.Path, (HttpContext context, DuelEndpoint endpoint) => endpoint.HandleAsync(context));
    }

    /// <summary>Redis must answer at start; later it may come and go, and the hub logs when it does.</summary>
    private static ConnectionMultiplexer ConnectRedis(string address)
    {
        try
        {
            var config = ConfigurationOptions.Parse(address);
            // Makes Connect throw when no server answers, instead of returning a multiplexer that
            // retries in the background.
            config.AbortOnConnectFail = true;
            config.ConnectTimeout = 5000;
            return ConnectionMultiplexer.Connect(config);
        }
        catch (Exception e) when (e is RedisException or ArgumentException)
        {
            // Only the part before the first comma is named: "a:6379,ssl=true" is reported as
            // "a:6379", without the options.
            throw new StartupFailure($"cannot reach Redis at {address.Split(',')[0]}: {e.Message}");
        }
    }

    private static PuzzleTable LoadPuzzles(string path)
    {
        PuzzleTable table;
        try
        {
            table = path.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase)
                ? PuzzleTable.FromTsv(path)
                : PuzzleTable.FromResource(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupFailure($"cannot read the puzzle table {path}: {e.Message}");
        }
        // Exactly DuelRules.Questions puzzles is enough; one fewer stops the start.
        if (table.Puzzles.Count < DuelRules.Questions)
            throw new StartupFailure(
                $"the puzzle table {path} has {table.Puzzles.Count} usable puzzles; a duel needs {DuelRules.Questions}");
        return table;
    }
}
