/*
 * Pairs two players who agreed to race by a short code, with Redis as the only place the codes
 * live. OpenAsync draws codes until the script accepts one and sends it to the player; JoinAsync
 * hands a typed code to another script together with a ready deal, and publishes the start to both
 * players if a race comes back. Local player state is read and changed only under the players'
 * gate, which is released before each Redis call.
 */
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Friend codes across the instances: a code is a Redis key that expires with the code's life, opened by the
/// player's instance and taken once, by the script that deals the race, on whichever instance the friend types it.
/// </summary>
public sealed class SharedFriends
{
    // Draws before a player is told nothing: with 31⁶ codes a clash is already rare.
    private const int Draws = 5;

    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly PlayerChannels channels;
    private readonly RaceDealer dealer;
    private readonly TimeProvider time;
    private readonly ILogger log;

    public SharedFriends(IDatabase db, RedisNames names, LocalPlayers players, PlayerChannels channels,
        RaceDealer dealer, TimeProvider time, ILogger log)
    {
        this.db = db;
        this.names = names;
        this.players = players;
        this.channels = channels;
        this.dealer = dealer;
        this.time = time;
        this.log = log;
    }

    public async Task OpenAsync(Connection connection)
    {
        string name;
        lock (players.Gate)
        {
            var player = players.Of(connection);
            if (player == null || player.Name == null || player.InRace)
                return;
            // Opening a code ends the wait in the queue as this instance sees it, so
            // CatchStartsAsync in SharedRaces skips this player from here on.
            player.QueuedAtMs = null;
            name = player.Name;
        }
        for (var draw = 0; draw < Draws; draw++)
        {
            var code = FriendCodes.NewCode();
            var opened = await db.ScriptEvaluateAsync(RatedQueueScripts.OpenCode, null, new RedisValue[]
            {
                names.Prefix, connection.AccountId, name, code, (long)FriendMessages.Lifetime.TotalSeconds,
            });
            // A null reply means this code was not opened, so the loop draws another.
            if (opened.IsNull)
                continue;
            connection.Send(DuelMessages.FriendCode(code));
            return;
        }
        log.LogWarning("no free friend code for account {Id} after {Draws} draws", connection.AccountId, Draws);
    }

    public async Task JoinAsync(Connection connection, string? code)
    {
        string? name;
        // Null covers both a connection with no player here and a player who has not chosen a
        // name.
        lock (players.Gate)
            name = players.Of(connection)?.Name;
        if (name == null)
            return;
        if (code != null)
        {
            // Dealt before the script runs, as the script takes the questions as arguments; the
            // deal goes unused when no race is made.
            var deal = dealer.Deal();
            var made = await db.ScriptEvaluateAsync(RatedQueueScripts.JoinFriend, null, new RedisValue[]
            {
                names.Prefix, (long)Race.Kept.TotalSeconds, connection.AccountId, name, code, deal.StartFields,
                deal.Floors, RaceScripts.Now(time), DuelResult.NoWinners,
            });
            if (made.Resp2Type == ResultType.Array)
            {
                var parts = RaceScripts.Parts(made);
                var start = RaceScripts.Text(parts[1]);
                // The player is looked up again because the gate was free during the script, and
                // the connection may no longer be the player's.
                lock (players.Gate)
                    if (players.Of(connection) is SharedPlayer player)
                        player.QueuedAtMs = null;
                // parts[2] is the account on the other side of the code; publishing by account
                // reaches it on whichever instance holds its socket.
                await channels.PublishAsync((int)parts[2], start);
                await channels.PublishAsync(connection.AccountId, start);
                log.LogInformation("race {Race} started by a friend code: {First} against {Second}", (string?)parts[0],
                    (string?)parts[2], connection.AccountId);
                return;
            }
        }
        // Reached with a null code, which never goes to Redis, and with any reply that is not an
        // array.
        connection.Send(DuelMessages.NoCode);
    }
}
