using System.Data.Common;
using Halka.Server.Accounts;
using Microsoft.Extensions.Primitives;
using StackExchange.Redis;

namespace Halka.Server.Standings;

/// <summary>
/// "/vela/standings.aspx": the leaderboard for a signed-in player (p1 the encoded id, p2 its confirmation, p3 "week"
/// or "all"): the best 50, then the player's own line among its neighbours. The best 50 are kept a few seconds, so
/// a lobby full of players opening the board asks the store once per board in that time.
/// </summary>
public sealed class StandingsEndpoint
{
    public static readonly TimeSpan TopKept = TimeSpan.FromSeconds(5);

    private readonly AccountStore accounts;
    private readonly IStandings standings;
    private readonly TimeProvider time;
    private readonly ILogger<StandingsEndpoint> log;
    private readonly Dictionary<string, (DateTimeOffset At, IReadOnlyList<StandingsLine> Lines)> top = new();
    private readonly object gate = new();

    public StandingsEndpoint(AccountStore accounts, IStandings standings, TimeProvider time, ILogger<StandingsEndpoint> log)
    {
        this.accounts = accounts;
        this.standings = standings;
        this.time = time;
        this.log = log;
    }

    public async Task<IResult> AnswerAsync(IQueryCollection query)
    {
        var board = Single(query, "p3");
        if (board is not (StandingsLine.Week or StandingsLine.AllTime))
            return Results.Text(SignIn.Refusal);
        try
        {
            if (SignIn.Account(accounts, query) is not Account account)
                return Results.Text(SignIn.Refusal);
            var now = time.GetUtcNow();
            var lines = new List<StandingsLine>(await TopAsync(board, now));
            lines.AddRange(await standings.NearAsync(board, account.Id, now));
            return Results.Text(string.Join('\n', lines.Select(l => l.Format())));
        }
        catch (Exception e) when (e is DbException or IOException or RedisException or TimeoutException)
        {
            log.LogError("cannot read the leaderboard: {Message}", e.Message);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }

    private async Task<IReadOnlyList<StandingsLine>> TopAsync(string board, DateTimeOffset now)
    {
        lock (gate)
            if (top.TryGetValue(board, out var kept) && now - kept.At < TopKept)
                return kept.Lines;
        var lines = await standings.TopAsync(board, now);
        lock (gate)
            top[board] = (now, lines);
        return lines;
    }

    private static string? Single(IQueryCollection query, string key) =>
        query.TryGetValue(key, out StringValues values) && values.Count == 1 ? values[0] : null;
}
