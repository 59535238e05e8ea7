using System.Globalization;
using System.Net.WebSockets;
using Halka.Server.Accounts;

namespace Halka.Server.Duel;

/// <summary>
/// The duel server's state: who is connected, the queue, the races. Every change happens under one lock and every
/// send only queues, so no socket is awaited while the lock is held, and no database call is made here: account
/// writes go to the <see cref="AccountWriter"/>, whose outcome comes back later. Connections call in with what they
/// read; the ticker calls <see cref="Tick"/> for everything that time decides.
/// </summary>
public sealed class DuelHub : IDuelHub
{
    private readonly object gate = new();
    private readonly Dictionary<int, PlayerSession> sessions = new();
    private readonly List<PlayerSession> queue = new();
    private readonly HashSet<Race> botRaces = new();
    private readonly AccountWriter writer;
    private readonly BotPool bots;
    private readonly RaceFactory races;
    private readonly AnswerFloor floor;
    private readonly ServerOptions options;
    private readonly ILogger<DuelHub> log;
    private int lastRaceId;

    public DuelHub(AccountWriter writer, BotPool bots, RaceFactory races, AnswerFloor floor, ServerOptions options,
        ILogger<DuelHub> log)
    {
        this.floor = floor;
        this.writer = writer;
        this.bots = bots;
        this.races = races;
        this.options = options;
        this.log = log;
    }

    Task IDuelHub.AttachAsync(Connection connection, Account account)
    {
        Attach(connection, account);
        return Task.CompletedTask;
    }

    Task IDuelHub.DetachAsync(Connection connection)
    {
        Detach(connection);
        return Task.CompletedTask;
    }

    Task IDuelHub.ReceiveAsync(Connection connection, string text)
    {
        Receive(connection, text);
        return Task.CompletedTask;
    }

    Task IDuelHub.TickAsync(long nowMs)
    {
        Tick(nowMs);
        return Task.CompletedTask;
    }

    /// <summary>A signed-in connection opens: it replaces any older one of the same account and resumes its race.</summary>
    public void Attach(Connection connection, Account account)
    {
        Connection replaced;
        lock (gate)
        {
            if (!sessions.TryGetValue(account.Id, out var session))
                sessions[account.Id] = session = new PlayerSession(account.Id, account.Name, false);
            session.Name = account.Name;
            replaced = session.Connection;
            session.Connection = connection;
            session.DroppedAtMs = null;
            // The game shows its play button again after a reconnect, so it is no longer waiting.
            queue.Remove(session);
            session.QueuedAtMs = null;
            connection.Send(DuelMessages.Welcome);
            // A player back in a race resumes it; one who went away at the deciding answer learns how it ended.
            if ((session.Race ?? session.LastRace) is Race race)
                connection.Send(DuelMessages.Result(race));
            if (session.OwedWin)
            {
                session.OwedWin = false;
                connection.Send(DuelMessages.YouWin);
            }
        }
        replaced?.Close(WebSocketCloseStatus.NormalClosure, "replaced");
    }

    public void Detach(Connection connection)
    {
        lock (gate)
        {
            if (!sessions.TryGetValue(connection.AccountId, out var session) || session.Connection != connection)
                return;
            session.Connection = null;
            queue.Remove(session);
            session.QueuedAtMs = null;
            session.DroppedAtMs = Environment.TickCount64;
        }
    }

    public void Receive(Connection connection, string text)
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
                    Join(connection);
                    break;
                case "leave" when fields.Length == 1:
                    Leave(connection);
                    break;
                case "answer" when fields.Length == 6:
                    Answer(connection, fields);
                    break;
                case "retreat" when fields.Length == 1:
                    Retreat(connection);
                    break;
            }
        }
        catch (Exception e)
        {
            log.LogError(e, "message from account {Id} failed", connection.AccountId);
        }
    }

    public void Tick(long nowMs)
    {
        var silent = new List<Connection>();
        lock (gate)
        {
            foreach (var session in sessions.Values.ToList())
            {
                var connection = session.Connection;
                if (connection != null)
                {
                    if (nowMs - connection.LastHeardMs >= (long)options.SilenceLimit.TotalMilliseconds)
                        silent.Add(connection);
                    else
                        connection.BeatIfDue(nowMs);
                }
                else if (session.DroppedAtMs is long dropped
                         && nowMs - dropped >= (long)options.ReconnectWindow.TotalMilliseconds)
                {
                    if (session.Race != null)
                    {
                        End(session.Race, session.Race.Opponent(session));
                        // Kept one window longer, so a late return still hears how its race ended.
                        session.DroppedAtMs = nowMs;
                    }
                    else if (!session.OwedWin)
                    {
                        sessions.Remove(session.AccountId);
                    }
                }
            }
            foreach (var race in botRaces.ToList())
                if (race.BotAnswerAtMs is long due && nowMs >= due)
                    Decide(race, race.Bot, nowMs);
            PairWithBots(nowMs);
        }
        foreach (var connection in silent)
            connection.Close(WebSocketCloseStatus.NormalClosure, "silent");
    }

    public void CloseAll()
    {
        List<Connection> open;
        lock (gate)
            open = sessions.Values.Select(s => s.Connection).Where(c => c != null).ToList();
        foreach (var connection in open)
            connection.Close(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
    }

    private void ChangeName(Connection connection, string proposed)
    {
        var name = NameRules.Normalize(proposed);
        if (name == null)
            connection.Send(DuelMessages.NameRejected);
        else
            writer.SetName(connection.AccountId, name, accepted => NameDecided(connection, name, accepted));
    }

    /// <summary>Called by the writer, in the order of the writes, once a name is stored or refused.</summary>
    private void NameDecided(Connection connection, string name, bool accepted)
    {
        if (accepted)
            lock (gate)
                if (sessions.TryGetValue(connection.AccountId, out var session))
                    session.Name = name;
        connection.Send(accepted ? DuelMessages.NameChanged : DuelMessages.NameRejected);
    }

    private void Join(Connection connection)
    {
        lock (gate)
        {
            var session = SessionOf(connection);
            if (session == null || session.Name == null || session.Race != null)
                return;
            if (session.QueuedAtMs == null)
            {
                session.QueuedAtMs = Environment.TickCount64;
                queue.Add(session);
            }
            session.Send(DuelMessages.Joined);
            while (queue.Count >= 2)
            {
                var first = queue[0];
                var second = queue[1];
                queue.RemoveRange(0, 2);
                Start(first, second, Environment.TickCount64);
            }
        }
    }

    private void Leave(Connection connection)
    {
        lock (gate)
        {
            var session = SessionOf(connection);
            if (session == null || session.Race != null)
                return;
            queue.Remove(session);
            session.QueuedAtMs = null;
            session.Send(DuelMessages.Left);
        }
    }

    private void Answer(Connection connection, string[] fields)
    {
        if (!TryNumber(fields[1], out var question) || !TryNumber(fields[2], out var claimed)
                                                    || !TryNumber(fields[3], out var raceId))
            return;
        // The id in the message is the sender's claim; only the connection's own account counts.
        if (claimed != connection.AccountId)
            return;
        lock (gate)
        {
            var session = SessionOf(connection);
            var race = session?.Race?.Id == raceId ? session.Race
                : session?.LastRace?.Id == raceId ? session.LastRace : null;
            if (race == null || question < 0 || question >= Race.Questions)
                return;
            var now = Environment.TickCount64;
            if (question < race.Current || race.Over)
                session.Send(DuelMessages.Result(race));
            else if (question == race.Current && now - race.OpenedAtMs < FloorOf(race))
                Early(session, race, now);
            else if (question == race.Current)
                Decide(race, session, now);
        }
    }

    /// <summary>Ignores an answer no person could have given yet: no result, so the game's repeat may count later.</summary>
    private void Early(PlayerSession session, Race race, long nowMs)
    {
        session.EarlyAnswers++;
        if (session.LastEarly == (race.Id, race.Current))
            return;
        session.LastEarly = (race.Id, race.Current);
        log.LogWarning(
            "early answer from account {Id}: question {Question} of race {Race} {Ms} ms after it opened, under the floor of {Floor} ms; ignored ({Count} so far from this account)",
            session.AccountId, race.Current, race.Id, nowMs - race.OpenedAtMs, FloorOf(race), session.EarlyAnswers);
    }

    private long FloorOf(Race race) => floor.MsFor(race.Current, race.QuestionList[race.Current].Answer);

    private void Retreat(Connection connection)
    {
        lock (gate)
        {
            var session = SessionOf(connection);
            if (session?.Race != null)
                End(session.Race, session.Race.Opponent(session));
        }
    }

    private void Start(PlayerSession first, PlayerSession second, long nowMs)
    {
        first.QueuedAtMs = second.QueuedAtMs = null;
        var race = races.Create(++lastRaceId, first, second);
        race.OpenedAtMs = nowMs;
        first.Race = second.Race = race;
        var start = DuelMessages.Start(race);
        first.Send(start);
        second.Send(start);
        if (race.Bot != null)
        {
            botRaces.Add(race);
            PlanBotAnswer(race, nowMs);
        }
        log.LogInformation("race {Race} started: {First} against {Second}", race.Id, first.AccountId, second.AccountId);
    }

    private void Decide(Race race, PlayerSession winner, long nowMs)
    {
        var finished = race.Decide(winner);
        race.OpenedAtMs = nowMs;
        var result = DuelMessages.Result(race);
        race.Player1.Send(result);
        race.Player2.Send(result);
        if (finished)
            Finish(race);
        else if (race.Bot != null)
            PlanBotAnswer(race, nowMs);
    }

    /// <summary>Ends a race early: the winner hears "youwin", now or on its next connection.</summary>
    private void End(Race race, PlayerSession winner)
    {
        Finish(race);
        if (winner.IsBot)
            return;
        if (winner.Connection != null)
            winner.Send(DuelMessages.YouWin);
        else
            winner.OwedWin = true;
    }

    private void Finish(Race race)
    {
        race.Over = true;
        foreach (var player in new[] { race.Player1, race.Player2 })
        {
            player.Race = null;
            player.LastRace = race;
        }
        if (botRaces.Remove(race))
            bots.Return(new Account(race.Bot.AccountId, race.Bot.Name, true));
        log.LogInformation("race {Race} over", race.Id);
    }

    private void PairWithBots(long nowMs)
    {
        if (options.BotAfterSeconds <= 0)
            return;
        var wait = (long)(options.BotAfterSeconds * 1000);
        foreach (var session in queue.Where(s => nowMs - s.QueuedAtMs >= wait).ToList())
        {
            // No free bot yet: the player keeps its place and a later tick tries again.
            if (bots.TryTake() is not Account bot)
                return;
            queue.Remove(session);
            Start(session, new PlayerSession(bot.Id, bot.Name, true), nowMs);
        }
    }

    /// <summary>A human-like delay that grows with the answer's length, and now and then no answer at all.</summary>
    private void PlanBotAnswer(Race race, long nowMs)
    {
        if (Random.Shared.NextDouble() < options.BotMissChance)
        {
            race.BotAnswerAtMs = null;
            return;
        }
        var letters = race.QuestionList[race.Current].Answer.Length;
        var thinking = options.BotBaseDelay + options.BotDelayPerLetter * letters * (0.7 + 0.6 * Random.Shared.NextDouble());
        // The bot is held to the floor the players are held to.
        race.BotAnswerAtMs = nowMs + Math.Max((long)thinking.TotalMilliseconds, FloorOf(race));
    }

    private PlayerSession SessionOf(Connection connection) =>
        sessions.TryGetValue(connection.AccountId, out var session) && session.Connection == connection ? session : null;

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
