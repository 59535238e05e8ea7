using System.Globalization;
using System.Runtime.CompilerServices;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Wins owed to players whose race ended early (a retreat, an opponent who stayed away). Each is a key in Redis,
/// kept as long as a race is, until the winner's game is heard to have taken "youwin" (<see cref="OwedScripts"/>):
/// one socket at a time holds it, a socket that closes first (or whose instance is killed) leaves it for the next
/// connection, on whichever instance, and only the game heard on that socket well after the send (a socket that
/// died unnoticed takes a send as a live one does) or playing on there ends it. A game that has stored the win
/// ignores it when it comes again.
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
    // Under the lock: the players whose socket here took a win that its game has not yet been heard to have, the
    // only ones a tick looks at; and the wins taken whose keys are still to go, with their races.
    private readonly HashSet<SharedPlayer> sent = new();
    private readonly List<(int AccountId, RedisValue Race)> taken = new();
    // What names each socket as the holder of a win: this instance and a number of its own.
    private readonly ConditionalWeakTable<Connection, string> holders = new();
    private long lastHolder;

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
            if (player.WinRefusedBy == connection || player.WinSentTo == connection)
                return;
        var holder = HolderOf(connection);
        var race = (RedisValue)await db.ScriptEvaluateAsync(OwedScripts.Take, new[] { Key(player) }, new RedisValue[] { holder });
        if (race.IsNull)
            return;
        lock (players.Gate)
        {
            // Taken already on a socket of this instance, its key not yet gone.
            if (taken.Contains((player.AccountId, race)))
                return;
            player.InRace = false;
        }
        var handed = connection.HandAsync(DuelMessages.YouWin);
        _ = guard.RunAsync(async () =>
        {
            var went = await handed;
            lock (players.Gate)
            {
                if (went && players.Of(connection) == player)
                {
                    // Taken once the game is heard on this socket after it; until then the key names this socket.
                    player.WinSentTo = connection;
                    player.WinSent = (race, MonotonicMs.Of(time));
                    sent.Add(player);
                    return;
                }
                if (!went)
                    player.WinRefusedBy = connection;
            }
            await PutBackAsync(player, race, holder);
        });
    }

    /// <summary>
    /// The tick's look, under the lock, at the players whose socket took a win: those whose game has been heard on it
    /// well after have it, and their keys go at <see cref="SettleAsync"/>.
    /// </summary>
    public void NoteHeard()
    {
        if (sent.Count > 0)
            sent.RemoveWhere(player =>
            {
                if (!Heard(player))
                    return false;
                Paid(player);
                return true;
            });
    }

    /// <summary>The game plays on over the socket that brought its win, so it has read it; under the lock.</summary>
    public void NoteRead(SharedPlayer player)
    {
        if (player.WinSentTo == null || player.WinSentTo != player.Connection)
            return;
        Paid(player);
        sent.Remove(player);
    }

    /// <summary>
    /// Removes from Redis the keys of the wins noted as taken; each stays noted until its key has gone, so a win
    /// Redis failed to remove waits for the next call, and is not handed here again meanwhile.
    /// </summary>
    public async Task SettleAsync()
    {
        List<(int AccountId, RedisValue Race)> due;
        lock (players.Gate)
        {
            if (taken.Count == 0)
                return;
            due = taken.ToList();
        }
        foreach (var win in due)
        {
            await db.ScriptEvaluateAsync(OwedScripts.Paid, new[] { names.Key("owed:", win.AccountId) }, new[] { win.Race });
            lock (players.Gate)
                taken.Remove(win);
        }
    }

    /// <summary>
    /// <paramref name="connection"/> goes (closed, or replaced by a newer one): a win it took that its game was not
    /// heard to take waits again in Redis for the player's next connection.
    /// </summary>
    public async Task KeepAsync(SharedPlayer player, Connection connection)
    {
        RedisValue race;
        bool heard;
        lock (players.Gate)
        {
            if (player.WinSentTo != connection)
                return;
            heard = Heard(player);
            race = player.WinSent.Race;
            if (heard)
                Paid(player);
            player.WinSentTo = null;
            sent.Remove(player);
        }
        if (heard)
            await SettleAsync();
        else
            await PutBackAsync(player, race, HolderOf(connection));
    }

    private static bool Heard(SharedPlayer player) =>
        player.WinSentTo is Connection connection && connection.LastHeardMs - player.WinSent.AtMs >= TakenAfterMs;

    // Under the lock.
    private void Paid(SharedPlayer player)
    {
        taken.Add((player.AccountId, player.WinSent.Race));
        player.WinSentTo = null;
    }

    private async Task PutBackAsync(SharedPlayer player, RedisValue race, string holder)
    {
        if ((int)await db.ScriptEvaluateAsync(OwedScripts.PutBack, new[] { Key(player) }, new RedisValue[] { holder }) == 0)
            return;
        log.LogInformation("win of race {Race} kept for account {Id}: its socket went before the game took it",
            (int)race, player.AccountId);
        // The player may be back already, here or on another instance.
        await bus.PublishAsync(names.Channel(player.AccountId), Message);
    }

    private RedisKey Key(SharedPlayer player) => names.Key("owed:", player.AccountId);

    private string HolderOf(Connection connection) =>
        holders.GetValue(connection, _ =>
            names.Instance + ":" + Interlocked.Increment(ref lastHolder).ToString(CultureInfo.InvariantCulture));
}
