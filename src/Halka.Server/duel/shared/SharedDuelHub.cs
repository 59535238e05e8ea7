using System.Net.WebSockets;
using Halka.Server.Accounts;
using Halka.Server.Duel.Protocol;
using Halka.Server.Metrics;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The duel hub of an instance among several that share one Redis: the queue (<see cref="SharedQueue"/>), the races
/// (<see cref="SharedRaces"/>), who is online (<see cref="Presence"/>), the bot races (<see cref="SharedBots"/>) and
/// every player's channel (<see cref="PlayerChannels"/>) live in their own parts; this one takes the connections'
/// calls and the ticks and passes them on. What the instance knows of its players sits under one lock
/// (<see cref="LocalPlayers"/>); no Redis call is made while it is held.
/// </summary>
public sealed class SharedDuelHub : IDuelHub, IDisposable
{
    private readonly ConnectionMultiplexer redis;
    private readonly LocalPlayers players = new();
    private readonly AccountWriter writer;
    private readonly BeatClock beats;
    private readonly RedisGuard guard;
    private readonly PlayerChannels channels;
    private readonly Presence presence;
    private readonly SharedQueue queue;
    private readonly SharedFriends friends;
    private readonly SharedBots bots;
    private readonly SharedRaces races;
    private readonly ILogger<SharedDuelHub> log;
    // Beats after a connection to Redis returns at which this instance reads back its players' races.
    private const int ResyncBeats = 5;

    private readonly TimeSpan questionLimit;
    // 1 while the Redis half of the ticks runs (slow or failing while Redis is away): the ticks meanwhile do their
    // local half only, the beats and silences, and the Redis half runs again at once for the latest of them.
    private int tickingRedis;
    // Under the lock: a tick came whose Redis half has not run, whether a beat's Redis work is due, and the time of
    // the latest tick.
    private bool tickPending;
    private bool beatPending;
    private long lastTickMs;
    // Beats left at which to read back what the channels may have missed; set when a connection to Redis returns.
    private int resyncBeats;
    private readonly OwedWins wins;

    /// <summary>Races one instance deals per beat to players whose bands have widened; the rest wait a beat.</summary>
    private const int MostMatchedPerBeat = 8;

    public SharedDuelHub(ConnectionMultiplexer redis, AccountWriter writer, Ratings.RaceRecorder recorder, BotPool bots,
        RaceFactory races, AnswerFloor floor, ServerOptions options, ServerMetrics metrics, TimeProvider time,
        ILogger<SharedDuelHub> log)
    {
        this.redis = redis;
        this.writer = writer;
        this.log = log;
        questionLimit = options.QuestionLimit;
        var db = redis.GetDatabase();
        var bus = redis.GetSubscriber();
        var names = new RedisNames(options.RedisPrefix);
        var dealer = new RaceDealer(races, floor);
        beats = new BeatClock(options);
        guard = new RedisGuard(log);
        wins = new OwedWins(db, bus, names, players, guard, time, log);
        channels = new PlayerChannels(bus, names, players, wins, guard, time);
        presence = new Presence(db, names, players, options);
        queue = new SharedQueue(db, names, players, channels, dealer, guard, time, log);
        friends = new SharedFriends(db, names, players, channels, dealer, time, log);
        this.bots = new SharedBots(db, names, players, channels, presence, bots, dealer, new BotThinking(options, floor),
            options, time, log);
        this.races = new SharedRaces(db, names, players, channels, wins, this.bots,
            new SharedPaces(db, names, new FairPlayRule(options), recorder, log), new SharedRecords(db, names, players, recorder),
            guard, time, log, metrics);
        metrics.Observe(QueuedHere, RacingHere);
        // The subscriptions come back a few seconds after the commands, and what went over the channels meanwhile
        // went to nobody: at each of the next beats, so the last read comes after the channels are heard again.
        redis.ConnectionRestored += (_, e) =>
        {
            log.LogInformation("Redis connection ({Kind}) is back: reading back the races of this instance's players",
                e.ConnectionType);
            Volatile.Write(ref resyncBeats, ResyncBeats);
        };
    }

    private int QueuedHere()
    {
        lock (players.Gate)
            return players.All().Count(p => p.QueuedAtMs != null);
    }

    private int RacingHere()
    {
        lock (players.Gate)
            return players.All().Where(p => p.InRace).Select(p => p.RaceId).Distinct().Count();
    }

    public async Task AttachAsync(Connection connection, Account account)
    {
        Connection? replaced;
        SharedPlayer player;
        lock (players.Gate)
        {
            player = players.GetOrAdd(account.Id);
            player.Name = account.Name;
            player.Rating = account.Rating;
            replaced = player.Connection;
            player.Connection = connection;
            player.QueuedAtMs = null;
            connection.Send(DuelMessages.Welcome);
        }
        replaced?.Close(WebSocketCloseStatus.NormalClosure, "replaced");
        var attached = await guard.TryAsync(async () =>
        {
            if (replaced != null)
                await wins.KeepAsync(player, replaced);
            await presence.ArriveAsync(account.Id);
            await queue.UnqueueAsync(account.Id);
            await channels.ListenAsync(player);
            await channels.ClaimAsync(account.Id);
            await races.ResumeAsync(player, connection);
        });
        // A socket with no mark, no channel or no race read would be deaf to its opponent: closed, the game
        // reconnects a few seconds later and attaches whole once Redis answers.
        if (!attached)
            connection.Close(WebSocketCloseStatus.InternalServerError, "redis unavailable");
    }

    public async Task DetachAsync(Connection connection)
    {
        SharedPlayer? player;
        lock (players.Gate)
        {
            player = players.Of(connection);
            if (player == null)
                return;
            players.Remove(connection.AccountId);
        }
        // First and on its own: the channel's handler goes locally even while Redis is away, and would otherwise
        // stay, holding this closed socket, when the steps below fail.
        await guard.RunAsync(() => channels.StopAsync(player));
        await guard.RunAsync(async () =>
        {
            await wins.KeepAsync(player, connection);
            await queue.UnqueueAsync(player.AccountId);
            await presence.LeaveAsync(player.AccountId);
        });
    }

    public async Task ReceiveAsync(Connection connection, string text)
    {
        try
        {
            var command = ClientMessages.Parse(text, connection.AccountId);
            switch (command?.Kind)
            {
                case CommandKind.ChangeName:
                    ChangeName(connection, command.Name);
                    break;
                case CommandKind.Join:
                    // A game that asks to play while its race runs has not taken it up again (an older build,
                    // restarted, knows no "resume"): it gives that race up rather than wait for an answer it never gets.
                    await races.RetreatAsync(connection);
                    await queue.JoinAsync(connection);
                    break;
                case CommandKind.Leave:
                    await queue.LeaveAsync(connection);
                    break;
                case CommandKind.Answer:
                    await races.AnswerAsync(connection, command.Question, command.RaceId);
                    break;
                case CommandKind.Retreat:
                    await races.RetreatAsync(connection);
                    break;
                case CommandKind.Friend:
                    await guard.RunAsync(() => friends.OpenAsync(connection));
                    break;
                case CommandKind.FriendJoin:
                    // As with a join, a race still running is given up first.
                    await races.RetreatAsync(connection);
                    await guard.RunAsync(() => friends.JoinAsync(connection, command.Code));
                    break;
            }
        }
        catch (Exception e)
        {
            log.LogError(e, "message from account {Id} failed", connection.AccountId);
        }
    }

    public Task TickAsync(long nowMs)
    {
        var silent = new List<Connection>();
        lock (players.Gate)
        {
            beatPending |= beats.Due(nowMs);
            tickPending = true;
            lastTickMs = nowMs;
            var here = players.All();
            wins.NoteHeard();
            foreach (var connection in here.Select(p => p.Connection).OfType<Connection>())
            {
                if (beats.IsSilent(connection, nowMs))
                    silent.Add(connection);
                else
                    connection.BeatIfDue(nowMs);
            }
        }
        foreach (var connection in silent)
            connection.Close(WebSocketCloseStatus.NormalClosure, "silent");
        if (Interlocked.CompareExchange(ref tickingRedis, 1, 0) == 0)
            _ = TickRedisAsync();
        return Task.CompletedTask;
    }

    /// <summary>The Redis half of the ticks, again at once for the latest tick while ticks came meanwhile.</summary>
    private async Task TickRedisAsync()
    {
        do
        {
            try
            {
                await TickRedisOnceAsync();
            }
            catch (ObjectDisposedException)
            {
                // The server is stopping and its Redis connection has gone.
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogError(e, "duel tick failed");
            }
            Volatile.Write(ref tickingRedis, 0);
        } while (TickPending() && Interlocked.CompareExchange(ref tickingRedis, 1, 0) == 0);
    }

    private bool TickPending()
    {
        lock (players.Gate)
            return tickPending;
    }

    private async Task TickRedisOnceAsync()
    {
        List<SharedPlayer> here;
        List<BotRace> botsDue;
        List<SharedPlayer> waitingForBot;
        List<int> overdue;
        List<int> held;
        bool beat;
        int queuedHere;
        long nowMs;
        lock (players.Gate)
        {
            nowMs = lastTickMs;
            beat = beatPending;
            beatPending = tickPending = false;
            here = players.All();
            botsDue = bots.Due(nowMs);
            var limit = (long)questionLimit.TotalMilliseconds;
            overdue = beat ? here.Where(p => p.InRace && nowMs - p.QuestionSinceMs >= limit).Select(p => p.RaceId).Distinct().ToList()
                : new List<int>();
            waitingForBot = bots.Waiting(here, nowMs);
            // A join pairs at once with whom a new band admits; only a wait of a second or more widens it.
            queuedHere = beat ? here.Count(p => p.QueuedAtMs is long at && nowMs - at >= 1000) : 0;
            held = beat ? here.Select(p => p.AccountId).Concat(bots.Held()).ToList() : new List<int>();
        }
        // On its own: a win's key that fails to go is tried again at the next tick, and holds no beat up.
        await guard.RunAsync(wins.SettleAsync);
        await guard.RunAsync(async () =>
        {
            if (beat)
                await BeatAsync(here, held, nowMs);
            foreach (var race in overdue)
                await races.PassAsync(race, questionLimit);
            foreach (var race in botsDue)
                if (bots.TakeAnswer(race, nowMs) is int question)
                    await races.DecideAsync(race.RaceId, race.Bot.Id, question, null, null);
            // Bands widen with the wait: an instance with players waiting a while pairs those they now admit, once a beat.
            if (queuedHere > 0)
                await queue.MatchAsync(Math.Min(queuedHere, MostMatchedPerBeat));
            foreach (var player in waitingForBot)
                if (!await bots.PairAsync(player, nowMs))
                    break;
        });
    }

    /// <summary>
    /// Once a beat: renews what this instance holds, ends the races Redis lost, reads back what the channels may
    /// have missed when a connection came back, and watches the opponents of its racing players.
    /// </summary>
    private async Task BeatAsync(List<SharedPlayer> here, List<int> held, long nowMs)
    {
        List<int> running;
        int highest;
        lock (players.Gate)
        {
            running = here.Where(p => p.InRace).Select(p => p.RaceId).Distinct().ToList();
            highest = here.Select(p => p.RaceId).DefaultIfEmpty(0).Max();
        }
        var lost = await presence.BeatAsync(held, running, highest);
        races.Lost(lost);
        var resync = Volatile.Read(ref resyncBeats) > 0;
        if (resync)
            Interlocked.Decrement(ref resyncBeats);
        if (resync || lost.Count > 0)
            await ResyncAsync(here);
        List<SharedPlayer> racing;
        List<SharedPlayer> waiting;
        lock (players.Gate)
        {
            racing = here.Where(p => p.InRace).ToList();
            waiting = here.Where(p => p.QueuedAtMs != null && p.Connection != null).ToList();
        }
        await races.CatchStartsAsync(waiting);
        foreach (var player in await presence.WatchAsync(racing, nowMs))
            await races.EndAsync(player.RaceId, player.OpponentId);
    }

    /// <summary>Reads back each player's race, and puts a waiting one back into the queue Redis may have lost.</summary>
    private async Task ResyncAsync(List<SharedPlayer> here)
    {
        var lost = new List<int>();
        foreach (var player in here)
        {
            if (!await races.ResyncAsync(player))
                lost.Add(player.RaceId);
            string? waiting;
            int rating;
            lock (players.Gate)
            {
                waiting = player.QueuedAtMs != null && player.Connection != null ? player.Name : null;
                rating = player.Rating;
            }
            if (waiting != null)
                await queue.EnqueueAsync(player.AccountId, waiting, rating);
        }
        races.Lost(lost.Distinct().ToList());
    }

    public void CloseAll()
    {
        List<Connection> open;
        lock (players.Gate)
            open = players.All().Select(p => p.Connection).OfType<Connection>().ToList();
        foreach (var connection in open)
            connection.Close(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
    }

    public void Dispose() => redis.Dispose();

    private void ChangeName(Connection connection, string? name)
    {
        if (name == null)
        {
            connection.Send(DuelMessages.NameRejected);
            return;
        }
        writer.SetName(connection.AccountId, name, accepted =>
        {
            if (accepted)
                lock (players.Gate)
                    if (players.TryGet(connection.AccountId, out var player))
                        player.Name = name;
            connection.Send(accepted ? DuelMessages.NameChanged : DuelMessages.NameRejected);
        });
    }
}
