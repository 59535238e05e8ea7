using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Wins owed to players whose race ended early (a retreat, an opponent who stayed away). Each is a key in Redis,
/// kept as long as a race is, until a socket of the winner has taken "youwin": whoever takes the key sends the win,
/// so it goes out once, and a socket that closes before it has taken the win puts the key back for the next
/// connection, on whichever instance.
/// </summary>
public sealed class OwedWins
{
    /// <summary>What goes over the winner's channel: the instance holding its socket then hands the win on.</summary>
    public const string Message = "youwin";

    private readonly IDatabase db;
    private readonly ISubscriber bus;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly RedisGuard guard;
    private readonly ILogger log;

    public OwedWins(IDatabase db, ISubscriber bus, RedisNames names, LocalPlayers players, RedisGuard guard, ILogger log)
    {
        this.log = log;
        this.db = db;
        this.bus = bus;
        this.names = names;
        this.players = players;
        this.guard = guard;
    }

    public async Task OweAsync(int winnerId, int raceId)
    {
        // Owed before it is announced: the instance that held the winner may not know yet that it is gone.
        await db.StringSetAsync(names.Key("owed:", winnerId), raceId, Race.Kept);
        await bus.PublishAsync(names.Channel(winnerId), Message);
    }

    /// <summary>Hands the player's owed win, if it has one, to <paramref name="connection"/>.</summary>
    public async Task HandAsync(SharedPlayer player, Connection connection)
    {
        lock (players.Gate)
            if (player.WinRefusedBy == connection)
                return;
        var owed = names.Key("owed:", player.AccountId);
        var race = await db.StringGetDeleteAsync(owed);
        if (race.IsNull)
            return;
        lock (players.Gate)
            player.InRace = false;
        var handed = connection.HandAsync(DuelMessages.YouWin);
        _ = guard.RunAsync(async () =>
        {
            if (await handed)
                return;
            lock (players.Gate)
                player.WinRefusedBy = connection;
            await db.StringSetAsync(owed, race, Race.Kept);
            log.LogInformation("win of race {Race} kept for account {Id}: its socket closed before it took it",
                (int)race, player.AccountId);
            // The player may be back already, here or on another instance.
            await bus.PublishAsync(names.Channel(player.AccountId), Message);
        });
    }
}
