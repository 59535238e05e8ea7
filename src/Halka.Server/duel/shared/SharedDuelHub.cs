using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Halka.Server.Accounts;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The duel hub of an instance among several that share one Redis. The queue and the races live in Redis and change
/// only through <see cref="RaceScripts"/>, so the first valid answer wins whichever instance it reaches. Every
/// message for a player goes over the player's own pub/sub channel, which the instance holding the player's socket
/// listens to; a player who reconnects to another instance is heard there from then on. Each player's key names the
/// instance holding its socket, and each instance keeps a key of its own alive that expires within a few beats, so a
/// race whose player is gone (a dropped socket or a killed instance) ends for the opponent once the reconnect window
/// has passed. Local state sits under one lock; no Redis call is
/// made while it is held.
/// </summary>
public sealed class SharedDuelHub : IDuelHub, IDisposable
{
    private static readonly TimeSpan RaceLife = TimeSpan.FromHours(1);

    private readonly object gate = new();
    private readonly Dictionary<int, SharedPlayer> players = new();
    private readonly Dictionary<int, BotRace> botRaces = new();
    private readonly ConnectionMultiplexer redis;
    private readonly IDatabase db;
    private readonly ISubscriber bus;
    private readonly AccountWriter writer;
    private readonly BotPool bots;
    private readonly RaceFactory races;
    private readonly AnswerFloor floor;
    private readonly ServerOptions options;
    private readonly ILogger<SharedDuelHub> log;
    private readonly FaultLatch faults;
    private readonly string prefix;
    private readonly string instance = Guid.NewGuid().ToString("N");
    private readonly TimeSpan presence;
    private long lastBeatMs;

    public SharedDuelHub(ConnectionMultiplexer redis, AccountWriter writer, BotPool bots, RaceFactory races,
        AnswerFloor floor, ServerOptions options, ILogger<SharedDuelHub> log)
    {
        this.redis = redis;
        db = redis.GetDatabase();
        bus = redis.GetSubscriber();
        this.writer = writer;
        this.bots = bots;
        this.races = races;
        this.floor = floor;
        this.options = options;
        this.log = log;
        prefix = options.RedisPrefix;
        presence = options.BeatInterval * 3 > TimeSpan.FromSeconds(1) ? options.BeatInterval * 3 : TimeSpan.FromSeconds(1);
        faults = new FaultLatch("reaching Redis for the duel", log);
    }

    public async Task AttachAsync(Connection connection, Account account)
    {
        Connection replaced;
        SharedPlayer player;
        lock (gate)
        {
            if (!players.TryGetValue(account.Id, out player))
                players[account.Id] = player = new SharedPlayer(account.Id);
            player.Name = account.Name;
            replaced = player.Connection;
            player.Connection = connection;
            player.QueuedAtMs = null;
            connection.Send(DuelMessages.Welcome);
        }
        replaced?.Close(WebSocketCloseStatus.NormalClosure, "replaced");
        await Shared(async () =>
        {
            await db.StringSetAsync(Key("instance:" + instance), 1, presence);
            await db.StringSetAsync(Key("online:", account.Id), instance, RaceLife);
            await UnqueueAsync(account.Id);
            await ListenAsync(player);
            // Any other instance still holding a socket of this account lets it go.
            await bus.PublishAsync(Channel(account.Id), "c:" + instance);
            await ResumeAsync(player, connection);
        });
    }

    public async Task DetachAsync(Connection connection)
    {
        SharedPlayer player;
        lock (gate)
        {
            if (!players.TryGetValue(connection.AccountId, out player) || player.Connection != connection)
                return;
            players.Remove(connection.AccountId);
        }
        await Shared(async () =>
        {
            await UnqueueAsync(player.AccountId);
            await db.ScriptEvaluateAsync(
                "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end return 0",
                new RedisKey[] { Key("online:", player.AccountId) }, new RedisValue[] { instance });
            if (player.Inbox != null)
                await player.Inbox.UnsubscribeAsync();
        });
    }

    public async Task ReceiveAsync(Connection connection, string text)
    {
        try
        {
            var fields = text.Split(';');
            switch (fields[0])
            {
                case "changename" when fields.Length == 2:
                    ChangeName(connection, fields[1]);
                    break;
                case "join" when text == "join;0;tr":
                    await JoinAsync(connection);
                    break;
                case "leave" when fields.Length == 1:
                    await LeaveAsync(connection);
                    break;
                case "answer" when fields.Length == 6:
                    await AnswerAsync(connection, fields);
                    break;
                case "retreat" when fields.Length == 1:
                    await RetreatAsync(connection);
                    break;
            }
        }
        catch (Exception e)
        {
            log.LogError(e, "message from account {Id} failed", connection.AccountId);
        }
    }

    public async Task TickAsync(long nowMs)
    {
        var silent = new List<Connection>();
        List<SharedPlayer> here;
        List<BotRace> botsDue;
        List<SharedPlayer> waitingForBot;
        bool beat;
        lock (gate)
        {
            beat = nowMs - lastBeatMs >= (long)options.BeatInterval.TotalMilliseconds;
            if (beat)
                lastBeatMs = nowMs;
            here = players.Values.ToList();
            foreach (var player in here)
            {
                if (nowMs - player.Connection.LastHeardMs >= (long)options.SilenceLimit.TotalMilliseconds)
                    silent.Add(player.Connection);
                else
                    player.Connection.BeatIfDue(nowMs);
            }
            botsDue = botRaces.Values.Where(r => r.AnswerAtMs is long due && nowMs >= due).ToList();
            var wait = (long)(options.BotAfterSeconds * 1000);
            waitingForBot = options.BotAfterSeconds <= 0 ? new List<SharedPlayer>()
                : here.Where(p => p.QueuedAtMs is long at && nowMs - at >= wait).ToList();
        }
        foreach (var connection in silent)
            connection.Close(WebSocketCloseStatus.NormalClosure, "silent");
        await Shared(async () =>
        {
            if (beat)
                await WatchAsync(here.Where(p => p.InRace).ToList(), nowMs);
            foreach (var race in botsDue)
                await BotAnswersAsync(race, nowMs);
            foreach (var player in waitingForBot)
                if (!await PairWithBotAsync(player, nowMs))
                    break;
        });
    }

    public void CloseAll()
    {
        List<Connection> open;
        lock (gate)
            open = players.Values.Select(p => p.Connection).ToList();
        foreach (var connection in open)
            connection.Close(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
    }

    public void Dispose() => redis.Dispose();

    private void ChangeName(Connection connection, string proposed)
    {
        var name = NameRules.Normalize(proposed);
        if (name == null)
        {
            connection.Send(DuelMessages.NameRejected);
            return;
        }
        writer.SetName(connection.AccountId, name, accepted =>
        {
            if (accepted)
                lock (gate)
                    if (players.TryGetValue(connection.AccountId, out var player))
                        player.Name = name;
            connection.Send(accepted ? DuelMessages.NameChanged : DuelMessages.NameRejected);
        });
    }

    private async Task JoinAsync(Connection connection)
    {
        string name;
        lock (gate)
        {
            var player = PlayerOf(connection);
            if (player == null || player.Name == null || player.InRace)
                return;
            player.QueuedAtMs ??= Environment.TickCount64;
            name = player.Name;
            connection.Send(DuelMessages.Joined);
        }
        await Shared(async () =>
        {
            var questions = races.Deal();
            var made = await db.ScriptEvaluateAsync(RaceScripts.Join, null, new RedisValue[]
            {
                prefix, (long)RaceLife.TotalSeconds, connection.AccountId, name, Questions(questions),
                Floors(questions), Wall(),
            });
            if (made.Resp2Type != ResultType.Array)
                return;
            var parts = (RedisResult[])made;
            var start = (string)parts[1];
            await bus.PublishAsync(Channel((int)parts[2]), start);
            await bus.PublishAsync(Channel(connection.AccountId), start);
            log.LogInformation("race {Race} started: {First} against {Second}", (string)parts[0], (string)parts[2],
                connection.AccountId);
        });
    }

    private async Task LeaveAsync(Connection connection)
    {
        lock (gate)
        {
            var player = PlayerOf(connection);
            if (player == null || player.InRace)
                return;
            player.QueuedAtMs = null;
        }
        await Shared(() => UnqueueAsync(connection.AccountId));
        connection.Send(DuelMessages.Left);
    }

    private async Task AnswerAsync(Connection connection, string[] fields)
    {
        if (!TryNumber(fields[1], out var question) || !TryNumber(fields[2], out var claimed)
                                                    || !TryNumber(fields[3], out var raceId))
            return;
        // The id in the message is the sender's claim; only the connection's own account counts.
        if (claimed != connection.AccountId || question < 0 || question >= Race.Questions)
            return;
        SharedPlayer player;
        lock (gate)
        {
            player = PlayerOf(connection);
            if (player == null || player.RaceId != raceId)
                return;
        }
        await Shared(() => DecideAsync(raceId, connection.AccountId, question, connection, player));
    }

    /// <summary>Runs one answer through the race's script and tells whom it concerns.</summary>
    private async Task DecideAsync(int raceId, int accountId, int question, Connection sender, SharedPlayer player)
    {
        var outcome = await db.ScriptEvaluateAsync(RaceScripts.Answer, new RedisKey[] { Key("race:", raceId) },
            new RedisValue[] { accountId, question, Wall() });
        if (outcome.Resp2Type != ResultType.Array)
            return;
        var parts = (RedisResult[])outcome;
        switch ((string)parts[0])
        {
            case "again":
                sender?.Send(Encoding.UTF8.GetBytes((string)parts[1]));
                break;
            case "early" when player != null:
                Early(player, raceId, question, (string)parts[1], (string)parts[2]);
                break;
            case "decided":
                var result = (string)parts[1];
                await bus.PublishAsync(Channel((int)parts[2]), result);
                await bus.PublishAsync(Channel((int)parts[3]), result);
                var over = (string)parts[4] == "1";
                AfterDecision(raceId, over);
                if (over)
                    log.LogInformation("race {Race} over", raceId);
                break;
        }
    }

    private void Early(SharedPlayer player, int raceId, int question, string sinceMs, string floorMs)
    {
        int count;
        lock (gate)
        {
            count = ++player.EarlyAnswers;
            if (player.LastEarly == (raceId, question))
                return;
            player.LastEarly = (raceId, question);
        }
        log.LogWarning(
            "early answer from account {Id}: question {Question} of race {Race} {Ms} ms after it opened, under the floor of {Floor} ms; ignored ({Count} so far from this account)",
            player.AccountId, question, raceId, sinceMs, floorMs, count);
    }

    /// <summary>A bot race of this instance moves on to its next question, or gives its bot back.</summary>
    private void AfterDecision(int raceId, bool over)
    {
        lock (gate)
        {
            if (!botRaces.TryGetValue(raceId, out var race))
                return;
            if (over)
            {
                botRaces.Remove(raceId);
                bots.Return(race.Bot);
                return;
            }
            race.Current++;
            PlanBotAnswer(race, Environment.TickCount64);
        }
    }

    private async Task RetreatAsync(Connection connection)
    {
        int raceId;
        lock (gate)
        {
            var player = PlayerOf(connection);
            if (player == null || !player.InRace)
                return;
            raceId = player.RaceId;
        }
        await Shared(() => EndRaceAsync(raceId, connection.AccountId));
    }

    /// <summary>Ends a race early against <paramref name="loserId"/>: the winner hears "youwin", now or on its next connection.</summary>
    private async Task EndRaceAsync(int raceId, int loserId)
    {
        var winner = await db.ScriptEvaluateAsync(RaceScripts.End, new RedisKey[] { Key("race:", raceId) },
            new RedisValue[] { loserId });
        lock (gate)
        {
            if (players.TryGetValue(loserId, out var loser) && loser.RaceId == raceId)
                loser.InRace = false;
            if (botRaces.Remove(raceId, out var botRace))
                bots.Return(botRace.Bot);
        }
        if (winner.IsNull)
            return;
        var winnerId = (int)winner;
        // Owed until a socket of the winner has it: the instance that held it may not know yet that it is gone.
        await db.StringSetAsync(Key("owed:", winnerId), raceId, options.ReconnectWindow * 3);
        await bus.PublishAsync(Channel(winnerId), "youwin");
        log.LogInformation("race {Race} over", raceId);
    }

    /// <summary>Keeps this instance marked alive, and ends races whose opponent stayed away for the window.</summary>
    private async Task WatchAsync(List<SharedPlayer> racing, long nowMs)
    {
        await db.StringSetAsync(Key("instance:" + instance), 1, presence);
        if (racing.Count == 0)
            return;
        var seen = (RedisResult[])await db.ScriptEvaluateAsync(RaceScripts.Alive,
            racing.Select(p => Key("online:", p.OpponentId)).ToArray(), new RedisValue[] { prefix });
        var window = (long)options.ReconnectWindow.TotalMilliseconds;
        for (var i = 0; i < racing.Count; i++)
        {
            var player = racing[i];
            long? gone;
            lock (gate)
            {
                player.OpponentGoneSinceMs = (int)seen[i] == 1 ? null : player.OpponentGoneSinceMs ?? nowMs;
                gone = player.OpponentGoneSinceMs;
            }
            if (gone is long since && nowMs - since >= window)
                await EndRaceAsync(player.RaceId, player.OpponentId);
        }
    }

    private async Task<bool> PairWithBotAsync(SharedPlayer player, long nowMs)
    {
        // No free bot yet: the player keeps its place and a later tick tries again.
        if (bots.TryTake() is not Account bot)
            return false;
        var questions = races.Deal();
        var made = await db.ScriptEvaluateAsync(RaceScripts.WithBot, null, new RedisValue[]
        {
            prefix, (long)RaceLife.TotalSeconds, player.AccountId, player.Name, bot.Id, bot.Name,
            Questions(questions), Floors(questions), Wall(),
        });
        if (made.Resp2Type != ResultType.Array)
        {
            bots.Return(bot);
            lock (gate)
                player.QueuedAtMs = null;
            return true;
        }
        var parts = (RedisResult[])made;
        var race = new BotRace((int)parts[0], bot, questions);
        lock (gate)
        {
            botRaces[race.RaceId] = race;
            PlanBotAnswer(race, nowMs);
        }
        await db.StringSetAsync(Key("online:", bot.Id), instance, RaceLife);
        await bus.PublishAsync(Channel(player.AccountId), (string)parts[1]);
        log.LogInformation("race {Race} started: {First} against {Second}", race.RaceId, player.AccountId, bot.Id);
        return true;
    }

    private async Task BotAnswersAsync(BotRace race, long nowMs)
    {
        int question;
        lock (gate)
        {
            if (race.AnswerAtMs is not long due || nowMs < due)
                return;
            race.AnswerAtMs = null;
            question = race.Current;
        }
        await DecideAsync(race.RaceId, race.Bot.Id, question, null, null);
    }

    /// <summary>A human-like delay that grows with the answer's length, and now and then no answer at all.</summary>
    private void PlanBotAnswer(BotRace race, long nowMs)
    {
        if (race.Current >= Race.Questions || Random.Shared.NextDouble() < options.BotMissChance)
        {
            race.AnswerAtMs = null;
            return;
        }
        var answer = race.Questions[race.Current].Answer;
        var thinking = options.BotBaseDelay + options.BotDelayPerLetter * answer.Length * (0.7 + 0.6 * Random.Shared.NextDouble());
        // The bot is held to the floor the players are held to.
        race.AnswerAtMs = nowMs + Math.Max((long)thinking.TotalMilliseconds, floor.MsFor(race.Current, answer));
    }

    private Task UnqueueAsync(int accountId) =>
        db.ScriptEvaluateAsync(RaceScripts.Unqueue, null, new RedisValue[] { prefix, accountId });

    /// <summary>Subscribes to the player's channel, once, before anything can be sent to it.</summary>
    private async Task ListenAsync(SharedPlayer player)
    {
        if (player.Inbox != null)
            return;
        var inbox = await bus.SubscribeAsync(Channel(player.AccountId));
        inbox.OnMessage(message => Deliver(player, message.Message));
        player.Inbox = inbox;
    }

    /// <summary>A player back after a drop resumes its race; one who went away at the deciding moment learns how it ended.</summary>
    private async Task ResumeAsync(SharedPlayer player, Connection connection)
    {
        var raceId = await db.StringGetAsync(Key("race-of:", player.AccountId));
        if (!raceId.IsNull)
        {
            var race = await db.HashGetAsync(Key("race:", (int)raceId), new RedisValue[] { "p1", "p2", "w", "over" });
            if (!race[0].IsNull)
            {
                lock (gate)
                {
                    player.RaceId = (int)raceId;
                    player.InRace = race[3] != "1";
                    player.OpponentId = (int)(race[0] == player.AccountId ? race[1] : race[0]);
                    player.OpponentGoneSinceMs = null;
                }
                connection.Send(Encoding.UTF8.GetBytes($"result;{raceId};{race[2]}"));
            }
        }
        if (!(await db.StringGetDeleteAsync(Key("owed:", player.AccountId))).IsNull)
        {
            lock (gate)
                player.InRace = false;
            connection.Send(DuelMessages.YouWin);
        }
    }

    /// <summary>A message for one of this instance's players, from whichever instance sent it.</summary>
    private void Deliver(SharedPlayer player, string text)
    {
        var handedWin = false;
        lock (gate)
        {
            if (text.StartsWith("c:", StringComparison.Ordinal))
            {
                if (text[2..] != instance && player.Connection != null)
                    player.Connection.Close(WebSocketCloseStatus.NormalClosure, "replaced");
                return;
            }
            if (text.StartsWith("start;", StringComparison.Ordinal))
            {
                var fields = text.Split(';');
                player.RaceId = int.Parse(fields[1], CultureInfo.InvariantCulture);
                player.OpponentId = int.Parse(fields[2] == player.AccountId.ToString(CultureInfo.InvariantCulture)
                    ? fields[4] : fields[2], CultureInfo.InvariantCulture);
                player.InRace = true;
                player.QueuedAtMs = null;
                player.OpponentGoneSinceMs = null;
            }
            else if (text == "youwin")
            {
                player.InRace = false;
                handedWin = player.Connection != null;
            }
            else if (text.StartsWith("result;", StringComparison.Ordinal) && Finished(text))
            {
                player.InRace = false;
            }
            player.Connection?.Send(Encoding.UTF8.GetBytes(text));
        }
        if (handedWin)
            db.KeyDelete(Key("owed:", player.AccountId), CommandFlags.FireAndForget);
    }

    /// <summary>Runs Redis work; a Redis that cannot be reached is logged once until it works again, never thrown.</summary>
    private async Task Shared(Func<Task> work)
    {
        try
        {
            await work();
            faults.Worked();
        }
        catch (Exception e) when (e is RedisException or TimeoutException or AggregateException)
        {
            faults.Failed(e);
        }
    }

    private static bool Finished(string result)
    {
        var winners = result.Split(';').Skip(2).ToArray();
        return !winners.Contains("0") || winners.Where(w => w != "0").GroupBy(w => w).Any(g => g.Count() >= Race.WinningScore);
    }

    private static string Questions(IReadOnlyList<DuelQuestion> questions)
    {
        var text = new StringBuilder();
        foreach (var q in questions)
            text.Append(';').Append(q.Question).Append(';').Append(q.Answer).Append(';').Append(q.Letters);
        return text.ToString();
    }

    private string Floors(IReadOnlyList<DuelQuestion> questions) =>
        string.Join(',', questions.Select((q, i) => floor.MsFor(i, q.Answer)));

    private static long Wall() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private SharedPlayer PlayerOf(Connection connection) =>
        players.TryGetValue(connection.AccountId, out var player) && player.Connection == connection ? player : null;

    private RedisKey Key(string name) => prefix + name;

    private RedisKey Key(string name, int id) => prefix + name + id.ToString(CultureInfo.InvariantCulture);

    private RedisChannel Channel(int accountId) =>
        RedisChannel.Literal(prefix + "p:" + accountId.ToString(CultureInfo.InvariantCulture));

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
