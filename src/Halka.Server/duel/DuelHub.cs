using System.Collections.Concurrent;
using System.Net.WebSockets;
using Halka.Server.Accounts;
using Halka.Server.Duel.Protocol;
using Halka.Server.Metrics;
using Halka.Server.Ratings;

namespace Halka.Server.Duel;

/// <summary>
/// The duel server's state: who is connected, the queue, the races. Joining, pairing, leaving, friend codes,
/// connections coming and going and a race's end happen under the hub's lock; an answer takes only its race's lock
/// (<see cref="Race.Gate"/>), which nothing else but that race's two players and its time limit contends for. The
/// order is the hub's lock, then a race's, then the queue of deadlines' (<see cref="deadlineGate"/>): an answer that
/// ends its race lets go of the race's lock before it takes the hub's to close it, and whoever holds the hub's lock
/// first and finds a race over closes it (<see cref="Settle"/>). No socket is awaited under a lock and no database
/// call is made here: account writes go to the <see cref="AccountWriter"/>, whose outcome comes back later. The
/// results an answer decides are sent on its thread when a socket is idle (a send only hands the bytes to the
/// server's transport), as the tick sends its beats. Connections call in with what they read; the ticker calls
/// <see cref="Tick"/> for everything that time decides.
/// </summary>
public sealed class DuelHub : IDuelHub
{
    private readonly object gate = new();
    // Read without the lock by an answer, to find its session; changed under it.
    private readonly ConcurrentDictionary<int, PlayerSession> sessions = new();
    // Players gone past their reconnect window are only remembered, for as long as a race is kept, in the order they
    // went away, so the tick's cost follows the players who are here rather than every account seen.
    private readonly Queue<(PlayerSession Session, long DroppedAtMs)> parked = new();
    // Sessions whose owed win went out on their connection and is not yet known to be taken.
    private readonly HashSet<PlayerSession> winsSent = new();
    private readonly List<PlayerSession> queue = new();
    private readonly HashSet<Race> botRaces = new();
    // Races under way, from their start to their end.
    private readonly HashSet<Race> running = new();
    // When each race's open question passes to nobody, earliest first; an entry of a question decided since, or of
    // a race over, is dropped when it comes up. A walk of every race each tick held the lock for all of them.
    private readonly PriorityQueue<Race, long> deadlines = new();
    // Guards the deadlines alone, held for an enqueue or a dequeue: an answer opens the next question under its race's lock.
    private readonly Lock deadlineGate = new();
    // Sessions whose connection went away, until they come back or are forgotten.
    private readonly HashSet<PlayerSession> dropped = new();
    // The open connections, kept as they come and go (a connection knows its place, so it leaves in one swap):
    // taking them from the whole session table each tick that one came or went cost 10,000 sessions a tick while
    // players connected.
    private readonly List<Connection> open = new();
    // The tick's copy of them, walked outside the lock; copied again only once one came or went. Its places past
    // them are cleared to null.
    private Connection[] walked = Array.Empty<Connection>();
    private int walkedCount;
    private bool openChanged;
    private readonly AccountWriter writer;
    private readonly RaceRecorder recorder;
    private readonly FriendCodes friends = new();
    private readonly BotPool bots;
    private readonly RaceFactory races;
    private readonly AnswerFloor floor;
    private readonly BotThinking thinking;
    private readonly BeatClock beats;
    private readonly FairPlayRule fairPlay;
    // Each account's pace is noted under the lock of the one race it is answering; the hub reads whether it is watched.
    private readonly ConcurrentDictionary<int, AnswerPace> paces = new();
    private readonly ServerOptions options;
    private readonly ILogger<DuelHub> log;
    private readonly DeferredLog later;
    private readonly ServerMetrics metrics;
    private readonly TimeProvider time;
    private int lastRaceId;
    private long lastPairedMs;

    /// <summary>
    /// How long after an owed win went out the game must be heard on that socket for the win to count as taken: its
    /// own beat comes every 0.9 s, while what a dead path still delivers was sent before it died.
    /// </summary>
    private const long WinTakenAfterMs = 1000;

    /// <summary>How often the waiting players are paired again as their bands widen; a join is paired at once.</summary>
    private const long PairEveryMs = 250;

    public DuelHub(AccountWriter writer, RaceRecorder recorder, BotPool bots, RaceFactory races, AnswerFloor floor,
        ServerOptions options, ServerMetrics metrics, TimeProvider time, ILogger<DuelHub> log)
    {
        this.recorder = recorder;
        this.time = time;
        this.metrics = metrics;
        metrics.Observe(QueuedPlayers, RunningRaces);
        this.floor = floor;
        this.writer = writer;
        this.bots = bots;
        this.races = races;
        this.options = options;
        this.log = log;
        later = new DeferredLog(log);
        thinking = new BotThinking(options, floor);
        beats = new BeatClock(options);
        fairPlay = new FairPlayRule(options);
    }

    private int QueuedPlayers()
    {
        lock (gate)
            return queue.Count;
    }

    private int RunningRaces()
    {
        lock (gate)
            return running.Count;
    }

    /// <summary>What the hub holds: the accounts it knows, those its tick walks and those connected, and fair-play marks.</summary>
    public (int Known, int Walked, int Connected, int Paces) Held
    {
        get
        {
            lock (gate)
                {
                return (sessions.Count, open.Count + dropped.Count, open.Count, paces.Count);
            }
        }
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
        Connection? replaced;
        lock (gate)
        {
            if (!sessions.TryGetValue(account.Id, out var session))
                sessions[account.Id] = session = new PlayerSession(account.Id, account.Name, false, account.Rating);
            Settle(session);
            session.Name = account.Name;
            session.Rating = account.Rating;
            replaced = session.Connection;
            if (replaced != null)
                NoteWinTaken(session, replaced);
            // Under the race's lock, so a result decided meanwhile goes to the new connection after its resume.
            var live = session.Race;
            live?.Gate.Enter();
            if (live is { Over: true })
            {
                live.Gate.Exit();
                Close(live);
                live = null;
            }
            try
            {
                AttachTo(session, connection);
            }
            finally
            {
                live?.Gate.Exit();
            }
        }
        replaced?.Close(WebSocketCloseStatus.NormalClosure, "replaced");
    }

    private void AttachTo(PlayerSession session, Connection connection)
    {
        if (session.Connection is Connection replaced)
            Shut(replaced);
        session.Connection = connection;
        Open(connection);
        session.DroppedAtMs = null;
        dropped.Remove(session);
        // The game shows its play button again after a reconnect, so it is no longer waiting.
        queue.Remove(session);
        session.QueuedAtMs = null;
        friends.Withdraw(session.AccountId);
        connection.Send(DuelMessages.Welcome);
        // A player back in a race resumes it, a restarted game too (it rebuilds its board from the race's start);
        // one who went away at the deciding answer learns how it ended, and a game whose race this server does not
        // run hears so, and gives its stake back unless the race ended.
        if (session.Race is Race running)
            connection.Send(DuelMessages.Resume(running));
        if ((session.Race ?? session.LastRace) is Race race)
            connection.Send(DuelMessages.Result(race));
        if (session.Race is Race back)
        {
            var opponent = back.Opponent(session);
            opponent.Send(DuelMessages.OpponentBack);
            if (opponent.DroppedAtMs is long gone)
                connection.Send(DuelMessages.OpponentGone(SecondsLeft(gone, MonotonicMs.Of(time))));
        }
        if (session.Race == null)
            connection.Send(DuelMessages.NoRace(session.LastRace?.Id ?? 0));
        HandWin(session);
    }

    public void Detach(Connection connection)
    {
        lock (gate)
        {
            if (!sessions.TryGetValue(connection.AccountId, out var session) || session.Connection != connection)
                return;
            Settle(session);
            session.Connection = null;
            Shut(connection);
            dropped.Add(session);
            NoteWinTaken(session, connection);
            session.WinSentTo = null;
            winsSent.Remove(session);
            queue.Remove(session);
            session.QueuedAtMs = null;
            friends.Withdraw(session.AccountId);
            session.DroppedAtMs = MonotonicMs.Of(time);
            session.Race?.Opponent(session).Send(DuelMessages.OpponentGone(SecondsLeft(session.DroppedAtMs.Value, session.DroppedAtMs.Value)));
        }
    }

    /// <summary>Adds a connection to those the tick walks; under the hub's lock.</summary>
    private void Open(Connection connection)
    {
        if (connection.OpenAt >= 0)
            return;
        connection.OpenAt = open.Count;
        open.Add(connection);
        openChanged = true;
    }

    /// <summary>Takes a connection out of those the tick walks, the last one moving into its place; under the hub's lock.</summary>
    private void Shut(Connection connection)
    {
        var at = connection.OpenAt;
        if (at < 0)
            return;
        var last = open[^1];
        open[at] = last;
        last.OpenAt = at;
        open.RemoveAt(open.Count - 1);
        connection.OpenAt = -1;
        openChanged = true;
    }

    /// <summary>Whole seconds, rounded up, left of the reconnect window of a connection gone at <paramref name="droppedMs"/>.</summary>
    private long SecondsLeft(long droppedMs, long nowMs) =>
        Math.Max(0, ((long)options.ReconnectWindow.TotalMilliseconds - (nowMs - droppedMs) + 999) / 1000);

    public void Receive(Connection connection, string text)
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
                    Join(connection);
                    break;
                case CommandKind.Leave:
                    Leave(connection);
                    break;
                case CommandKind.Answer:
                    Answer(connection, command.Question, command.RaceId);
                    break;
                case CommandKind.Retreat:
                    Retreat(connection);
                    break;
                case CommandKind.Friend:
                    OpenCode(connection);
                    break;
                case CommandKind.FriendJoin:
                    JoinFriend(connection, command.Code);
                    break;
            }
        }
        catch (Exception e)
        {
            log.LogError(e, "message from account {Id} failed", connection.AccountId);
        }
        later.Write();
    }

    public void Tick(long nowMs)
    {
        Connection[] connections;
        int count;
        lock (gate)
        {
            if (openChanged)
                CopyOpen();
            (connections, count) = (walked, walkedCount);
            winsSent.RemoveWhere(s => s.Connection is { } c && NoteWinTaken(s, c));
            List<PlayerSession>? expired = null;
            foreach (var session in dropped)
                if (session.DroppedAtMs is long at && nowMs - at >= (long)options.ReconnectWindow.TotalMilliseconds)
                    (expired ??= new List<PlayerSession>()).Add(session);
            foreach (var session in expired ?? Enumerable.Empty<PlayerSession>())
            {
                if (session.Race != null)
                    End(session.Race, session.Race.Opponent(session));
                dropped.Remove(session);
                // A late return still hears how its last race ended, and is paid a win it is owed, for as long as a
                // race is kept.
                if (session.OwedWin || session.LastRace != null)
                    parked.Enqueue((session, session.DroppedAtMs!.Value));
                else
                    Forget(session);
            }
            while (parked.TryPeek(out var gone) && nowMs - gone.DroppedAtMs >= (long)Race.Kept.TotalMilliseconds)
            {
                parked.Dequeue();
                // A player who came back since (and maybe went again) is not this entry's any more.
                if (gone.Session.DroppedAtMs == gone.DroppedAtMs)
                    Forget(gone.Session);
            }
            foreach (var race in botRaces.ToList())
                if (race.Bot is PlayerSession bot)
                    AnswerForBot(race, bot, nowMs);
            foreach (var race in DueRaces(nowMs))
                PassIfDue(race, nowMs);
            if (nowMs - lastPairedMs >= PairEveryMs)
            {
                lastPairedMs = nowMs;
                PairQueue(nowMs);
            }
            PairWithBots(nowMs);
        }
        later.Write();
        // A connection closed meanwhile takes its beat as a no-op: its queue is closed.
        for (var i = 0; i < count; i++)
        {
            if (connections[i] is not Connection connection)
                continue;
            if (beats.IsSilent(connection, nowMs))
                connection.Close(WebSocketCloseStatus.NormalClosure, "silent");
            else
                connection.BeatIfDue(nowMs, here: true);
        }
    }

    /// <summary>
    /// Copies the open connections into the tick's own array, grown when they outgrow it and never shrunk; the
    /// places past them are cleared, so a closed connection is not kept alive by the copy.
    /// </summary>
    private void CopyOpen()
    {
        if (walked.Length < open.Count)
            walked = new Connection[Math.Max(open.Count, walked.Length * 2)];
        open.CopyTo(walked);
        Array.Clear(walked, open.Count, Math.Max(0, walkedCount - open.Count));
        walkedCount = open.Count;
        openChanged = false;
    }

    private void AnswerForBot(Race race, PlayerSession bot, long nowMs)
    {
        bool finished;
        lock (race.Gate)
        {
            if (race.Over || race.BotAnswerAtMs is not long due || nowMs < due)
                return;
            finished = Decide(race, bot, nowMs, here: false);
        }
        if (finished)
            Close(race);
    }

    /// <summary>The races whose deadline has come, each once per deadline; those decided since are looked at and left.</summary>
    private List<Race> DueRaces(long nowMs)
    {
        var due = new List<Race>();
        lock (deadlineGate)
            while (deadlines.TryPeek(out var race, out var at) && at <= nowMs)
            {
                deadlines.Dequeue();
                due.Add(race);
            }
        return due;
    }

    private void PassIfDue(Race race, long nowMs)
    {
        bool finished;
        lock (race.Gate)
        {
            if (race.Over || nowMs - race.OpenedAtMs < (long)options.QuestionLimit.TotalMilliseconds)
                return;
            finished = Pass(race, nowMs);
        }
        if (finished)
            Close(race);
    }

    /// <summary>
    /// The hub lets go of an account gone for long. Its fair-play marks go too unless they keep it watched: a person's
    /// begin afresh on return, while a script stays paired apart.
    /// </summary>
    private void Forget(PlayerSession session)
    {
        sessions.TryRemove(new KeyValuePair<int, PlayerSession>(session.AccountId, session));
        if (paces.TryGetValue(session.AccountId, out var pace) && !pace.Watched)
            paces.TryRemove(session.AccountId, out _);
    }

    public void CloseAll()
    {
        Connection[] closing;
        lock (gate)
            closing = open.ToArray();
        foreach (var connection in closing)
            connection.Close(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
    }

    private void ChangeName(Connection connection, string? name)
    {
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
            if (session == null || session.Name == null)
                return;
            Settle(session);
            // A game that asks to play while its race runs has not taken it up again (an older build, restarted,
            // knows no "resume"): it gives that race up rather than wait for an answer it never gets.
            if (session.Race != null)
            {
                var (account, given) = (session.AccountId, session.Race.Id);
                later.Note(l => l.LogInformation("account {Id} joined while in race {Race}: the race is given up", account, given));
                End(session.Race, session.Race.Opponent(session));
            }
            if (session.QueuedAtMs == null)
            {
                session.QueuedAtMs = MonotonicMs.Of(time);
                queue.Add(session);
            }
            friends.Withdraw(session.AccountId);
            session.Send(DuelMessages.Joined);
            var now = MonotonicMs.Of(time);
            // The nearest-rated waiting player whose band admits the newcomer's; one pass, no sort, under the lock.
            var watched = IsWatched(session);
            PlayerSession? best = null;
            foreach (var other in queue)
                if (other != session && IsWatched(other) == watched
                    && RatingBand.Admits(session.Rating, now - session.QueuedAtMs.Value, other.Rating, now - (other.QueuedAtMs ?? now))
                    && (best == null || Math.Abs(other.Rating - session.Rating) < Math.Abs(best.Rating - session.Rating)))
                    best = other;
            if (best != null)
            {
                queue.Remove(best);
                queue.Remove(session);
                Start(best, session, now);
            }
        }
    }

    /// <summary>
    /// Pairs the waiting players nearest in rating whose bands admit each other. Accounts that answer like scripts
    /// meet only each other (and the bot); everyone else meets everyone else.
    /// </summary>
    private void PairQueue(long nowMs)
    {
        if (queue.Count < 2)
            return;
        foreach (var watched in new[] { false, true })
        {
            var waiting = queue.Where(s => IsWatched(s) == watched).ToList();
            foreach (var (first, second) in RatedPairing.Pairs(waiting, s => s.Rating, s => nowMs - (s.QueuedAtMs ?? nowMs)))
            {
                queue.Remove(first);
                queue.Remove(second);
                Start(first, second, nowMs);
            }
        }
    }

    /// <summary>The player waits for a friend: it leaves the queue and gets a code to pass on.</summary>
    private void OpenCode(Connection connection)
    {
        lock (gate)
        {
            var session = SessionOf(connection);
            if (session == null || session.Name == null)
                return;
            Settle(session);
            if (session.Race != null)
                return;
            queue.Remove(session);
            session.QueuedAtMs = null;
            var code = friends.Open(session.AccountId, MonotonicMs.Of(time));
            session.Send(DuelMessages.FriendCode(code));
        }
    }

    /// <summary>The friend types the code: both are dealt a race, or the friend hears that no such code waits.</summary>
    private void JoinFriend(Connection connection, string? code)
    {
        lock (gate)
        {
            var session = SessionOf(connection);
            if (session == null || session.Name == null)
                return;
            Settle(session);
            if (session.Race != null)
            {
                log.LogInformation("account {Id} joined a friend while in race {Race}: the race is given up", session.AccountId, session.Race.Id);
                End(session.Race, session.Race.Opponent(session));
            }
            var now = MonotonicMs.Of(time);
            // A player's own code stays open for the friend it was meant for.
            if (code == null || friends.OwnerOf(code, now) == session.AccountId || friends.Take(code, now) is not int ownerId
                || !sessions.TryGetValue(ownerId, out var owner) || owner.Connection == null || !Settled(owner))
            {
                session.Send(DuelMessages.NoCode);
                return;
            }
            queue.Remove(session);
            session.QueuedAtMs = null;
            friends.Withdraw(session.AccountId);
            Start(owner, session, now, friendly: true);
        }
    }

    private void Leave(Connection connection)
    {
        lock (gate)
        {
            var session = SessionOf(connection);
            if (session == null || !Settled(session))
                return;
            queue.Remove(session);
            session.QueuedAtMs = null;
            friends.Withdraw(session.AccountId);
            session.Send(DuelMessages.Left);
        }
    }

    /// <summary>
    /// Takes only the race's lock: the session and its races are read as they stand (an answer to a race the hub has
    /// just closed finds it over and gets its result, as a late repeat does). The answer that ends the race closes it
    /// under the hub's lock once it has let go of the race's.
    /// </summary>
    private void Answer(Connection connection, int question, int raceId)
    {
        if (SessionOf(connection) is not PlayerSession session)
            return;
        var (current, last) = (session.Race, session.LastRace);
        var race = current?.Id == raceId ? current : last?.Id == raceId ? last : null;
        if (race == null)
            return;
        if (Answer(session, race, question))
            lock (gate)
                Close(race);
    }

    /// <summary>The answer, under the race's lock; true when it ended the race.</summary>
    private bool Answer(PlayerSession session, Race race, int question)
    {
        lock (race.Gate)
        {
            var now = MonotonicMs.Of(time);
            if (question < race.Current || race.Over)
            {
                session.Send(DuelMessages.Result(race));
                return false;
            }
            if (question != race.Current)
                return false;
            var since = now - race.OpenedAtMs;
            // The order in which answers reach the hub, for whoever checks who was first (off unless asked for).
            if (log.IsEnabled(LogLevel.Debug))
                log.LogDebug("race {Race} question {Question}: answer from account {Id} {Ms} ms after it opened, floor {Floor} ms",
                    race.Id, question, session.AccountId, since, FloorOf(race));
            NotePace(session.AccountId, race.Id, question, since, FloorOf(race));
            if (since < FloorOf(race))
            {
                metrics.EarlyAnswer();
                session.Early.Note(log, session.AccountId, race.Id, race.Current, since, FloorOf(race));
                return false;
            }
            return Decide(race, session, now, here: true);
        }
    }

    private void NotePace(int accountId, int raceId, int question, long sinceMs, long floorMs)
    {
        var pace = paces.GetOrAdd(accountId, static _ => new AnswerPace());
        if (pace.Note(fairPlay, raceId, question, fairPlay.AtFloor(sinceMs, floorMs)))
        {
            FairPlayLog.Changed(log, accountId, pace.Watched, pace.AtFloor, pace.Counted, fairPlay.MarginMs);
            recorder.Flag(accountId, pace.Watched);
        }
    }

    private bool IsWatched(PlayerSession session) => paces.TryGetValue(session.AccountId, out var pace) && pace.Watched;

    private long FloorOf(Race race) => floor.MsFor(race.Current, race.QuestionList[race.Current].Answer);

    private void Retreat(Connection connection)
    {
        lock (gate)
        {
            if (SessionOf(connection) is not PlayerSession session)
                return;
            Settle(session);
            if (session.Race is Race race)
                End(race, race.Opponent(session));
        }
    }

    private void Start(PlayerSession first, PlayerSession second, long nowMs, bool friendly = false)
    {
        first.QueuedAtMs = second.QueuedAtMs = null;
        // A game that plays on over the socket that brought its win has read it: it is not offered on a new connection
        // in the middle of the next race.
        foreach (var player in new[] { first, second })
            if (player.WinSentTo != null && player.WinSentTo == player.Connection)
            {
                player.WinSentTo = null;
                player.OwedWin = false;
                winsSent.Remove(player);
            }
        var race = races.Create(++lastRaceId, first, second, friendly);
        Open(race, nowMs);
        first.Race = second.Race = race;
        running.Add(race);
        var start = DuelMessages.Start(race);
        first.Send(start);
        second.Send(start);
        if (race.Bot != null)
        {
            botRaces.Add(race);
            PlanBotAnswer(race, nowMs);
        }
        later.Note(l => l.LogInformation("race {Race} started: {First} against {Second}", race.Id, first.AccountId, second.AccountId));
    }

    /// <summary>A question of the race opens now, unless the race is <paramref name="over"/>: its time limit runs from here.</summary>
    private void Open(Race race, long nowMs, bool over = false)
    {
        race.OpenedAtMs = nowMs;
        if (!over)
            lock (deadlineGate)
                deadlines.Enqueue(race, nowMs + (long)options.QuestionLimit.TotalMilliseconds);
    }

    /// <summary>
    /// Gives the open question to <paramref name="winner"/>, under the race's lock, and sends both players the result:
    /// <paramref name="here"/> (no hub lock held) on this thread to a socket that is idle. True when the race is over
    /// now; the caller closes it.
    /// </summary>
    private bool Decide(Race race, PlayerSession winner, long nowMs, bool here)
    {
        var finished = race.Decide(winner);
        race.Over = finished;
        Open(race, nowMs, finished);
        var result = DuelMessages.Result(race);
        if (here)
        {
            // The answering player first: it is waiting for this result, its opponent is not.
            winner.SendHere(result);
            race.Opponent(winner).SendHere(result);
        }
        else
        {
            race.Player1.Send(result);
            race.Player2.Send(result);
        }
        if (!finished && race.Bot != null)
            PlanBotAnswer(race, nowMs);
        return finished;
    }

    /// <summary>
    /// Nobody answered in time: the question passes to nobody and the next opens, or the race is over (true; the
    /// caller closes it). Under the race's lock.
    /// </summary>
    private bool Pass(Race race, long nowMs)
    {
        var finished = race.Pass();
        race.Over = finished;
        Open(race, nowMs, finished);
        var result = DuelMessages.Result(race);
        race.Player1.Send(result);
        race.Player2.Send(result);
        var passed = race.Current;
        later.Note(l => l.LogInformation("race {Race}: question {Question} passed to nobody", race.Id, passed));
        if (!finished && race.Bot != null)
            PlanBotAnswer(race, nowMs);
        return finished;
    }

    /// <summary>
    /// Ends a race early: the winner hears "youwin", now or on its next connection. A race an answer has just played
    /// out keeps its result and owes no win.
    /// </summary>
    private void End(Race race, PlayerSession winner)
    {
        lock (race.Gate)
        {
            var playedOut = race.Over;
            race.Over = true;
            if (!playedOut)
                race.ForfeitedTo = winner;
        }
        Close(race);
        if (race.ForfeitedTo != winner || winner.IsBot)
            return;
        winner.OwedWin = true;
        HandWin(winner);
    }

    /// <summary>
    /// Offers an owed win to the session's connection, one connection at a time; it stays owed until the game has
    /// taken it, so a socket that closes as it goes out, or that died unnoticed, leaves it for the next connection.
    /// A game that has stored the win ignores it when it comes again.
    /// </summary>
    private void HandWin(PlayerSession session)
    {
        var connection = session.Connection;
        if (!session.OwedWin || connection == null || session.WinHandedTo != null || connection == session.WinRefusedBy
            || connection == session.WinSentTo)
            return;
        session.WinHandedTo = connection;
        _ = HandedAsync(session, connection, connection.HandAsync(DuelMessages.YouWin));
    }

    private async Task HandedAsync(PlayerSession session, Connection connection, Task<bool> handing)
    {
        var handed = await handing;
        lock (gate)
        {
            session.WinHandedTo = null;
            if (handed)
            {
                // Owed still, until the game is heard on this socket after it (the tick looks): a socket that died
                // unnoticed takes the win as a live one does, and the player's next connection is offered it again.
                if (session.Connection == connection)
                {
                    session.WinSentTo = connection;
                    session.WinSentAtMs = MonotonicMs.Of(time);
                    winsSent.Add(session);
                }
                // The player may be back on a newer connection already.
                HandWin(session);
                return;
            }
            session.WinRefusedBy = connection;
            log.LogInformation("win kept for account {Id}: its socket closed before it took it", session.AccountId);
            // A newer connection may have come while this one was closing.
            HandWin(session);
        }
    }

    /// <summary>The game was heard on the socket that took its owed win well after it: the win is paid.</summary>
    private static bool NoteWinTaken(PlayerSession session, Connection connection)
    {
        if (session.WinSentTo != connection || connection.LastHeardMs - session.WinSentAtMs < WinTakenAfterMs)
            return false;
        session.WinSentTo = null;
        session.OwedWin = false;
        return true;
    }

    /// <summary>
    /// A race found over by the hub is closed before the hub acts on the session: an answer that ended it may not have
    /// closed it yet. Under the hub's lock.
    /// </summary>
    private void Settle(PlayerSession session)
    {
        if (session.Race is not Race race || !race.Over)
            return;
        // Once the answer that ended it has sent its results: nothing of a next race may overtake them.
        lock (race.Gate)
            Close(race);
    }

    /// <summary>The session is in no race, once a race that ended is closed.</summary>
    private bool Settled(PlayerSession session)
    {
        Settle(session);
        return session.Race == null;
    }

    /// <summary>
    /// The race is over, played out or given up to <see cref="Race.ForfeitedTo"/>: its players are free, and it is
    /// written once, by whoever closes it first. Under the hub's lock.
    /// </summary>
    private void Close(Race race)
    {
        if (!running.Remove(race))
            return;
        Record(race, race.ForfeitedTo);
        foreach (var player in new[] { race.Player1, race.Player2 })
        {
            if (player.Race == race)
                player.Race = null;
            player.LastRace = race;
        }
        if (botRaces.Remove(race) && race.Bot is PlayerSession bot)
            bots.Return(new Account(bot.AccountId, bot.Name, true));
        later.Note(l => l.LogInformation("race {Race} over", race.Id));
    }

    private void Record(Race race, PlayerSession? forfeitedTo)
    {
        var first = new RacePlayer(race.Player1.AccountId, race.Player1.Name ?? "", race.Player1.IsBot, race.PointsOf(race.Player1));
        var second = new RacePlayer(race.Player2.AccountId, race.Player2.Name ?? "", race.Player2.IsBot, race.PointsOf(race.Player2));
        var winner = forfeitedTo?.AccountId ?? RaceOutcome.WinnerByPoints(first, second);
        recorder.Record(new RaceOutcome(race.Id, first, second, winner, race.Friendly), rated =>
        {
            lock (gate)
                foreach (var player in rated)
                    if (sessions.TryGetValue(player.Id, out var session))
                        session.Rating = player.Rating;
        });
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

    private void PlanBotAnswer(Race race, long nowMs) =>
        race.BotAnswerAtMs = thinking.AnswerAtMs(race.Current, race.QuestionList[race.Current].Answer, nowMs,
            race.Opponent(race.Bot!).Rating);

    private PlayerSession? SessionOf(Connection connection) =>
        sessions.TryGetValue(connection.AccountId, out var session) && session.Connection == connection ? session : null;
}
