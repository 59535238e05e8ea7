/*
 * Wires the ranking services into the host: AddRanks registers them as singletons, and MapRanks
 * maps two GET routes whose handlers get their endpoint from the container. AddRanks therefore has
 * to run before the application is built.
 */
using Halka.Server.History;
using Halka.Server.Standings;

namespace Halka.Server.Ratings;

/// <summary>Ratings, the leaderboard (in Redis when instances share one, else in the database) and the race history.</summary>
public static class RankFeature
{
    public static void AddRanks(this IServiceCollection services, ServerOptions options)
    {
        // Registered under its own type with or without Redis; without it, IStandings forwards to
        // this same instance instead of creating a second.
        services.AddSingleton<DatabaseStandings>();
        if (options.Redis == null)
            services.AddSingleton<IStandings>(s => s.GetRequiredService<DatabaseStandings>());
        else
            services.AddSingleton<IStandings, RedisStandings>();
        services.AddSingleton<RaceRecorder>();
        services.AddSingleton<RaceHistory>();
        services.AddSingleton<StandingsEndpoint>();
        services.AddSingleton<HistoryEndpoint>();
    }

    public static void MapRanks(this IEndpointRouteBuilder app)
    {
        app.MapGet(StandingsLine.Path, (HttpContext context, StandingsEndpoint endpoint) => endpoint.AnswerAsync(context.Request.Query));
        app.MapGet(HistoryLine.Path, (HttpContext context, HistoryEndpoint endpoint) => endpoint.Answer(context.Request.Query));
    }
}
