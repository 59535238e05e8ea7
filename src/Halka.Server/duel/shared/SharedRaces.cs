using System.Globalization;
using System.Text;
using Halka.Server.Metrics;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The races, kept in Redis. An answer runs through the race's script, so the first valid one wins whichever
/// instance it reaches, and the result goes to both players' channels; a race ends early on a retreat or when a
/// player stays away, and the winner is owed the win; a player who comes back, to any instance, resumes its race.
/// </summary>
public sealed class SharedRaces
{
    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly PlayerChannels channels;
    private readonly OwedWins wins;
    private readonly SharedBots bots;
    private readonly SharedPaces paces;
    private readonly SharedRecords records;
    private readonly RedisGuard guard;
    private readonly ILogger log;
    private readonly ServerMetrics metrics;
    private readonly TimeProvider time;

    public SharedRaces(IDatabase db, RedisNames names, LocalPlayers players, PlayerChannels channels, OwedWins wins,
        SharedBots bots, SharedPaces paces, SharedRecords records, RedisGuard guard, TimeProvider time, ILogger log,
        ServerMetrics metrics)
    {
        this.records = records;
        this.time = time;
        this.metrics = metrics;
        this.paces = paces;
        this.db = db;
        this.names = names;
        this.players = players;
        this.channels = channels;
        this.wins = wins;
        this.bots = bots;
        this.guard = guard;
        this.log = log;
    }

    public async Task AnswerAsync(Connection connection, int question, int raceId)
    {
        SharedPlayer? player;
        lock (players.Gate)
        {
            player = players.Of(connection);
            if (player == null || player.RaceId != raceId)
                return;
        }
        await guard.RunAsync(() => DecideAsync(raceId, connection.AccountId, question, connection, player));
    }

    /// <summary>Runs one answer (a person's, or a bot's with no sender) through the race's script and tells whom it concerns.</summary>
    public async Task DecideAsync(int raceId, int accountId, int question, Connection? sender, SharedPlayer? player)
    {
        var outcome = await db.ScriptEvaluateAsync(RaceScripts.Answer, new[] { names.Key("race:", raceId) },
            new RedisValue[] { accountId, question, RaceScripts.Now(time), DuelRules.WinningScore, DuelRules.Questions });
        await TellAsync(raceId, question, outcome, sender, player);
    }

    /// <summary>Passes the open question of a race to nobody when it has been open too long; whichever instance asks first does it.</summary>
    public async Task PassAsync(int raceId, TimeSpan limit)
    {
        var outcome = await db.ScriptEvaluateAsync(RaceScripts.Pass, new[] { names.Key("race:", raceId) },
            new RedisValue[] { RaceScripts.Now(time), (long)limit.TotalMilliseconds, DuelRules.Nobody, DuelRules.Questions });
        if (outcome.Resp2Type == ResultType.Array)
            log.LogInformation("race {Race}: a question passed to nobody", raceId);
        await TellAsync(raceId, DuelRules.Nobody, outcome, null, null);
    }

    private async Task TellAsync(int raceId, int question, RedisResult outcome, Connection? sender, SharedPlayer? player)
    {
        if (outcome.Resp2Type != ResultType.Array)
            return;
        var parts = RaceScripts.Parts(outcome);
        switch (RaceScripts.Text(parts[0]))
        {
            case "again":
                sender?.Send(Encoding.UTF8.GetBytes(RaceScripts.Text(parts[1])));
                break;
            case "early" when player != null:
                metrics.EarlyAnswer();
                lock (players.Gate)
                    player.Early.Note(log, player.AccountId, raceId, question, Ms(parts[1]), Ms(parts[2]));
                await paces.NoteAsync(player.AccountId, raceId, question, Ms(parts[1]), Ms(parts[2]));
                break;
            case "decided":
                var result = RaceScripts.Text(parts[1]);
                await channels.PublishAsync((int)parts[2], result);
                await channels.PublishAsync((int)parts[3], result);
                var over = RaceScripts.Text(parts[4]) == "1";
                bots.Decided(raceId, over);
                if (over)
                {
                    log.LogInformation("race {Race} over", raceId);
                    await records.RecordAsync(raceId, null);
                }
                // After the result has gone out, so that noting the answer's time holds no player up.
                if (sender != null)
                    await paces.NoteAsync(sender.AccountId, raceId, question, Ms(parts[5]), Ms(parts[6]));
                break;
        }
    }

    // The script gives its milliseconds as Lua prints numbers.
    private static long Ms(RedisResult text) => (long)double.Parse(RaceScripts.Text(text), CultureInfo.InvariantCulture);

    public async Task RetreatAsync(Connection connection)
    {
        int raceId;
        lock (players.Gate)
        {
            var player = players.Of(connection);
            if (player == null || !player.InRace)
                return;
            raceId = player.RaceId;
        }
        await guard.RunAsync(() => EndAsync(raceId, connection.AccountId));
    }

    /// <summary>Ends a race early against <paramref name="loserId"/>: the winner is owed "youwin" until it has it.</summary>
    public async Task EndAsync(int raceId, int loserId)
    {
        var winner = await db.ScriptEvaluateAsync(RaceScripts.End, new[] { names.Key("race:", raceId) },
            new RedisValue[] { loserId });
        lock (players.Gate)
            if (players.TryGet(loserId, out var loser) && loser.RaceId == raceId)
                loser.InRace = false;
        bots.Ended(raceId);
        if (winner.IsNull)
            return;
        await records.RecordAsync(raceId, (int)winner);
        await wins.OweAsync((int)winner, raceId);
        log.LogInformation("race {Race} over", raceId);
    }

    /// <summary>
    /// A player back after a drop resumes its race, a restarted game too (from the race's start, kept with it); one
    /// who went away at the deciding moment learns how it ended; one whose race is not known hears so.
    /// </summary>
    public async Task ResumeAsync(SharedPlayer player, Connection connection)
    {
        var raceId = await db.StringGetAsync(names.Key("race-of:", player.AccountId));
        var lastRace = 0;
        if (!raceId.IsNull)
        {
            var race = await db.HashGetAsync(names.Key("race:", (int)raceId),
                new RedisValue[] { "p1", "p2", "w", "over", "start" });
            if (!race[0].IsNull)
            {
                var running = race[3] != "1";
                lock (players.Gate)
                {
                    player.RaceId = (int)raceId;
                    player.InRace = running;
                    player.QuestionSinceMs = MonotonicMs.Of(time);
                    player.OpponentId = (int)(race[0] == player.AccountId ? race[1] : race[0]);
                    player.OpponentGoneSinceMs = null;
                }
                if (running && !race[4].IsNull)
                    connection.Send(Encoding.UTF8.GetBytes(ServerMessages.Resume + ((string)race[4]!)[ServerMessages.Start.Length..]));
                connection.Send(Encoding.UTF8.GetBytes($"{ServerMessages.Result};{raceId};{race[2]}"));
                if (running)
                {
                    await wins.HandAsync(player, connection);
                    return;
                }
                lastRace = (int)raceId;
            }
        }
        connection.Send(DuelMessages.NoRace(lastRace));
        await wins.HandAsync(player, connection);
    }

    /// <summary>
    /// Reads back from Redis what this instance's channel of the player may have missed while it was away (the
    /// channels come back after the commands): a player in a race hears its current result again, as the one decided
    /// at the return may have gone to nobody; one waiting hears the start of a race it was paired into meanwhile; a
    /// win owed is handed. False when the player's race is gone from Redis.
    /// </summary>
    public async Task<bool> ResyncAsync(SharedPlayer player)
    {
        Connection? connection;
        int raceId;
        bool inRace;
        lock (players.Gate)
        {
            connection = player.Connection;
            raceId = player.RaceId;
            inRace = player.InRace;
        }
        if (connection == null)
            return true;
        if (inRace)
        {
            var winners = await db.HashGetAsync(names.Key("race:", raceId), "w");
            if (winners.IsNull)
                return false;
            lock (players.Gate)
                if (player.InRace && player.RaceId == raceId)
                    channels.Replay(player, $"{ServerMessages.Result};{raceId};{winners}");
        }
        else
        {
            await CatchStartsAsync(new List<SharedPlayer> { player });
        }
        await wins.HandAsync(player, connection);
        return true;
    }

    /// <summary>
    /// Passes on the start of a race that a waiting player was paired into and whose start its channel did not
    /// bring (sent as the channels were coming back): one read for all of them, once a beat.
    /// </summary>
    public async Task CatchStartsAsync(List<SharedPlayer> waiting)
    {
        if (waiting.Count == 0)
            return;
        var current = await db.StringGetAsync(waiting.Select(p => names.Key("race-of:", p.AccountId)).ToArray());
        for (var i = 0; i < waiting.Count; i++)
        {
            var player = waiting[i];
            if (current[i].IsNull)
                continue;
            var raceId = (int)current[i];
            lock (players.Gate)
                if (player.QueuedAtMs == null || player.RaceId == raceId)
                    continue;
            var race = await db.HashGetAsync(names.Key("race:", raceId), new RedisValue[] { "start", "over" });
            lock (players.Gate)
                if (!race[0].IsNull && race[1] != "1" && player.QueuedAtMs != null && player.RaceId != raceId)
                    channels.Replay(player, (string)race[0]!);
        }
    }

    /// <summary>
    /// Races Redis no longer has (it lost its data) end as a restart of the server ends them: this instance's players
    /// in them hear "norace" naming no race of theirs, so the game gives the stake back and goes to the lobby.
    /// </summary>
    public void Lost(IReadOnlyCollection<int> raceIds)
    {
        if (raceIds.Count == 0)
            return;
        var ended = new SortedSet<int>();
        var told = new List<int>();
        lock (players.Gate)
        {
            foreach (var player in players.All())
            {
                if (!player.InRace || !raceIds.Contains(player.RaceId))
                    continue;
                player.InRace = false;
                player.OpponentGoneSinceMs = null;
                player.Connection?.Send(DuelMessages.NoRace(0));
                ended.Add(player.RaceId);
                told.Add(player.AccountId);
            }
        }
        foreach (var raceId in raceIds)
            bots.Ended(raceId);
        if (ended.Count > 0)
            log.LogWarning("races {Races} are gone from Redis, which lost its data: ended as a restart ends them, "
                           + "accounts {Accounts} told so here and their stakes returned",
                string.Join(", ", ended), string.Join(", ", told));
    }
}
