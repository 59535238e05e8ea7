using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Who is online across the instances. Each instance keeps a key of its own alive that expires within three beats,
/// and each player's key names the instance holding its socket, renewed with the same beats for as long as the
/// socket stays; a player is online while that instance is alive, so a dropped socket and a killed instance look
/// alike. An opponent offline for the reconnect window loses.
/// </summary>
public sealed class Presence
{
    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly long lifeMs;
    private readonly long windowMs;

    public Presence(IDatabase db, RedisNames names, LocalPlayers players, ServerOptions options)
    {
        this.db = db;
        this.names = names;
        this.players = players;
        lifeMs = Math.Max(1000, (long)(options.BeatInterval * 3).TotalMilliseconds);
        windowMs = (long)options.ReconnectWindow.TotalMilliseconds;
    }

    /// <summary>A socket of the account now opens on this instance.</summary>
    public async Task ArriveAsync(int accountId)
    {
        await KeepAliveAsync();
        await HoldAsync(accountId);
    }

    /// <summary>Marks the account as held by this instance: a player's socket, or a bot this instance plays.</summary>
    public Task HoldAsync(int accountId) =>
        db.StringSetAsync(names.Key("online:", accountId), names.Instance, TimeSpan.FromMilliseconds(lifeMs));

    /// <summary>
    /// The beat's renewal: this instance and every account it holds stay marked, and the races asked of that Redis
    /// no longer has (its data lost) are returned.
    /// </summary>
    public async Task<List<int>> BeatAsync(List<int> held, List<int> races, int highestRace)
    {
        var keys = new RedisKey[1 + held.Count + races.Count];
        keys[0] = names.InstanceKey;
        for (var i = 0; i < held.Count; i++)
            keys[1 + i] = names.Key("online:", held[i]);
        for (var i = 0; i < races.Count; i++)
            keys[1 + held.Count + i] = names.Key("race:", races[i]);
        var known = RaceScripts.Parts(await db.ScriptEvaluateAsync(PresenceScripts.Beat, keys,
            new RedisValue[] { names.Instance, lifeMs, held.Count, names.Prefix, highestRace }));
        var lost = new List<int>();
        for (var i = 0; i < races.Count; i++)
            if ((int)known[i] == 0)
                lost.Add(races[i]);
        return lost;
    }

    /// <summary>The account's socket here closed; a newer one on another instance keeps its own mark.</summary>
    public Task LeaveAsync(int accountId) =>
        db.ScriptEvaluateAsync(
            "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end return 0",
            new[] { names.Key("online:", accountId) }, new RedisValue[] { names.Instance });

    /// <summary>
    /// Notes which racing players' opponents are offline: each player is told when its opponent goes and comes back,
    /// and those away for the whole reconnect window are returned, their races to be ended.
    /// </summary>
    public async Task<List<SharedPlayer>> WatchAsync(List<SharedPlayer> racing, long nowMs)
    {
        var deserted = new List<SharedPlayer>();
        if (racing.Count == 0)
            return deserted;
        var seen = RaceScripts.Parts(await db.ScriptEvaluateAsync(RaceScripts.Alive,
            racing.Select(p => names.Key("online:", p.OpponentId)).ToArray(), new RedisValue[] { names.Prefix }));
        lock (players.Gate)
        {
            for (var i = 0; i < racing.Count; i++)
            {
                var player = racing[i];
                var wasGone = player.OpponentGoneSinceMs != null;
                player.OpponentGoneSinceMs = (int)seen[i] == 1 ? null : player.OpponentGoneSinceMs ?? nowMs;
                if (player.OpponentGoneSinceMs == null && wasGone)
                    player.Connection?.Send(DuelMessages.OpponentBack);
                else if (player.OpponentGoneSinceMs != null && !wasGone)
                    player.Connection?.Send(DuelMessages.OpponentGone((windowMs + 999) / 1000));
                if (player.OpponentGoneSinceMs is long since && nowMs - since >= windowMs)
                    deserted.Add(player);
            }
        }
        return deserted;
    }

    private Task KeepAliveAsync() => db.StringSetAsync(names.InstanceKey, 1, TimeSpan.FromMilliseconds(lifeMs));
}
