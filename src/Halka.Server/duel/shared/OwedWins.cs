using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Wins owed to players whose race ended early (a retreat, an opponent who stayed away). Each is a key in Redis,
/// kept as long as a race is, until the winner's game has taken "youwin": whoever takes the key sends the win, so it
/// goes out once, and a socket that closes before it has taken the win, or before the game was heard on it well
/// after (a socket that died unnoticed takes a send as a live one does), puts the key back for the next connection,
/// on whichever instance. A game that has stored the win ignores it when it comes again.
/// </summary>
public sealed class OwedWins
{
    /// <summary>What goes over the winner's channel: the instance holding its socket then hands the win on.</summary>
    public const string Message = "youwin";

    /// <summary>
    /// How long after the win went out the game must be heard on that socket for the win to count as taken: its own
    /// beat comes every 0.9 s, while what a dead path still delivers was sent before it died.
    /// </summary>
    private const long TakenAfterMs = 1000;

    private readonly IDatabase db;
    private readonly ISubscriber bus;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly RedisGuard guard;
    private readonly ILogger log;
    private readonly TimeProvider time;

    public OwedWins(IDatabase db, ISubscriber bus, RedisNames names, LocalPlayers players, RedisGuard guard, TimeProvider time,
        ILogger log)
    {
        this.time = time;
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
            var sent = await handed;
            lock (players.Gate)
            {
                if (sent && players.Of(connection) == player)
                {
                    // Taken once the game is heard on this socket after it; until then the key waits here.
                    player.WinSentTo = connection;
                    player.WinSent = (race, MonotonicMs.Of(time));
                    return;
                }
                if (!sent)
                    player.WinRefusedBy = connection;
            }
            await PutBackAsync(player, race);
        });
    }

    /// <summary>The game was heard on the socket that took its win well after it: the win is paid. Under the lock.</summary>
    public void NoteTaken(SharedPlayer player)
    {
        if (player.WinSentTo is Connection connection && connection.LastHeardMs - player.WinSent.AtMs >= TakenAfterMs)
            player.WinSentTo = null;
    }

    /// <summary>
    /// <paramref name="connection"/> goes (closed, or replaced by a newer one): a win it took that its game was not
    /// heard to take goes back to Redis for the player's next connection.
    /// </summary>
    public async Task KeepAsync(SharedPlayer player, Connection connection)
    {
        RedisValue race;
        lock (players.Gate)
        {
            if (player.WinSentTo != connection)
                return;
            NoteTaken(player);
            if (player.WinSentTo == null)
                return;
            player.WinSentTo = null;
            race = player.WinSent.Race;
        }
        await PutBackAsync(player, race);
    }

    private async Task PutBackAsync(SharedPlayer player, RedisValue race)
    {
        await db.StringSetAsync(names.Key("owed:", player.AccountId), race, Race.Kept);
        log.LogInformation("win of race {Race} kept for account {Id}: its socket went before the game took it",
            (int)race, player.AccountId);
        // The player may be back already, here or on another instance.
        await bus.PublishAsync(names.Channel(player.AccountId), Message);
    }
}
