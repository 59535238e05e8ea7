using Halka.Server.Accounts;
using Microsoft.Extensions.DependencyInjection;

namespace Halka.Server.Tests.Support;

/// <summary>What the lobby asks of a server beside the duel: the leaderboard, the history; and a test's way to rate an account.</summary>
public static class Ranks
{
    public static async Task<string[]> StandingsAsync(LiveServer server, Registration account, string board = "all")
    {
        var reply = await server.GetAsync(
            $"/vela/standings.aspx?p1={Misc.EncodeID(account.Id)}&p2={Uri.EscapeDataString(account.Confirmation)}&p3={board}");
        return reply.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static async Task<string[]> HistoryAsync(LiveServer server, Registration account)
    {
        var reply = await server.GetAsync(
            $"/vela/history.aspx?p1={Misc.EncodeID(account.Id)}&p2={Uri.EscapeDataString(account.Confirmation)}");
        return reply.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The player's own line of the board of all time, without its rank: "me;rating;name".</summary>
    public static async Task<string> OwnAsync(LiveServer server, Registration account)
    {
        var me = (await StandingsAsync(server, account)).Single(l => l.StartsWith("me;", StringComparison.Ordinal)).Split(';');
        return $"me;{me[2]};{me[3]}";
    }

    /// <summary>The account's history once its race has been written (the writer commits after the race's end).</summary>
    public static async Task<string[]> HistoryOnceWrittenAsync(LiveServer server, Registration account, int races = 1)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (true)
        {
            var lines = await HistoryAsync(server, account);
            if (lines.Length >= races)
                return lines;
            await Task.Delay(20, limit.Token);
        }
    }

    /// <summary>The standings once <paramref name="ready"/> holds of them: the leaderboard in Redis follows a race's commit.</summary>
    public static async Task<string[]> StandingsOnceAsync(LiveServer server, Registration account, string board,
        Func<string[], bool> ready)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (true)
        {
            var lines = await StandingsAsync(server, account, board);
            if (ready(lines))
                return lines;
            await Task.Delay(100, limit.Token);
        }
    }

    /// <summary>Sets an account's rating straight in the database, as if it had played that many rated races.</summary>
    public static void Rate(LiveServer server, int id, int rating, int ratedRaces = 25, string? ratedAt = null, bool flagged = false)
    {
        using var connection = Store(server).Open();
        using var command = Halka.Server.Accounts.Store.Command(connection, null,
            "UPDATE accounts SET rating = @rating, rated_races = @races, rated_at = @at, flagged = @flagged WHERE id = @id;");
        Halka.Server.Accounts.Store.Add(command, "rating", rating);
        Halka.Server.Accounts.Store.Add(command, "races", ratedRaces);
        Halka.Server.Accounts.Store.Add(command, "at", ratedAt ?? DateTime.UtcNow.ToString("O"));
        Halka.Server.Accounts.Store.Add(command, "flagged", flagged ? 1 : 0);
        Halka.Server.Accounts.Store.Add(command, "id", id);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>A new account of <paramref name="rating"/>, connected and named, ready to join.</summary>
    public static async Task<DuelClient> RatedPlayerAsync(LiveServer server, string name, int rating)
    {
        var account = await server.RegisterAsync();
        Rate(server, account.Id, rating);
        var client = await server.ConnectAsync(account);
        await client.SendAsync("changename;" + name);
        Assert.Equal("namechanged", await client.NextAsync());
        return client;
    }

    private static AccountStore Store(LiveServer server) => server.App.Services.GetRequiredService<AccountStore>();
}
