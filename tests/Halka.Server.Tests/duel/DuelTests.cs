/*
 * Plays whole races over live WebSocket connections and checks the exact text the players receive.
 * A test starts the server sides for the given hub, usually lets DuelPair.BeginAsync seat two
 * players and read their common "start", then sends answers built by duel.Answer and compares the
 * replies with duel.Result. A result lists the winners of the five questions by account id, with 0
 * for a question nobody has won yet. NextAsync takes replies one by one, so a message that should
 * not have come appears as a mismatch at the next read. AssertStart checks what was dealt, and
 * RejoinAsync checks that both players are free to race again.
 */
using System.Net.WebSockets;
using System.Text;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>The race's rules, held against both hubs: the two players sit on one server, or one on each of two sharing instances.</summary>
public class DuelTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_whole_duel_from_start_to_three_points(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        AssertStart(duel, a, "Ayse", b, "Bora", hub);

        await a.SendAsync(duel.Answer(0, a.AccountId));
        // The winner is sent the result as well as the opponent. Both copies have to be read here,
        // or a leftover one would be taken for the reply to a later step.
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await a.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        // The loser's repeats of a decided question are answered with the current result, to the loser alone.
        await b.SendAsync(duel.Answer(0, b.AccountId));
        await b.SendAsync(duel.Answer(0, b.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        // Winners of questions 1 to 4. With A's win of question 0 the order is A, B, A, B, A, so
        // the score reaches 2-2 after question 3 and only the fifth question decides the race.
        var scores = new[] { b, a, b, a };
        var winners = new List<int> { a.AccountId };
        for (var q = 1; q < 5; q++)
        {
            var winner = scores[q - 1];
            await winner.SendAsync(duel.Answer(q, winner.AccountId));
            winners.Add(winner.AccountId);
            // Pads the winners so far with zeros up to five: after q = 1 this is A, B, 0, 0, 0.
            // Both players read it before the next answer goes out, so that answer meets a
            // question already open for both.
            var expected = duel.Result(winners.Concat(Enumerable.Repeat(0, 5 - winners.Count)).ToArray());
            Assert.Equal(expected, await a.NextAsync());
            Assert.Equal(expected, await b.NextAsync());
        }

        // A has three points: the race is over, but a late repeat still gets the final result.
        var final = duel.Result(winners.ToArray());
        await b.SendAsync(duel.Answer(4, b.AccountId));
        Assert.Equal(final, await b.NextAsync());

        var rematch = await RejoinAsync(a, b);
        // Field 1 of a start message is the race id. A new id keeps answers meant for the finished
        // race from counting in the rematch.
        Assert.NotEqual(duel.RaceId, int.Parse(rematch[1]));
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Forged_and_untimely_answers_decide_nothing(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        await using var outsider = await sides.There.PlayerAsync("Cem");

        // One case for each rule: a non-player answering for itself, a non-player naming A, B
        // naming A, a question not yet open, indexes just outside 0 to 4 on either side, and a
        // wrong race id with everything else valid.
        await outsider.SendAsync(duel.Answer(0, outsider.AccountId));
        await outsider.SendAsync(duel.Answer(0, a.AccountId));
        await b.SendAsync(duel.Answer(0, a.AccountId));
        await b.SendAsync(duel.Answer(1, b.AccountId));
        await b.SendAsync(duel.Answer(5, b.AccountId));
        await b.SendAsync(duel.Answer(-1, b.AccountId));
        await b.SendAsync($"answer;0;{b.AccountId};{duel.RaceId + 1};{a.AccountId};{b.AccountId}");

        // Messages of one socket are handled in order: these replies come after the forged answers have been, which
        // the two sockets alone would not ensure (with the shared hub they are read by two instances).
        await outsider.SendAsync("leave");
        // The reply is "left" even though this player never queued, which makes it usable as a
        // marker. A result sent for the forged answers would have been read here instead.
        Assert.Equal("left", await outsider.NextAsync());
        await b.SendAsync("changename;Bora");
        Assert.Equal("namechanged", await b.NextAsync());

        // None of those counted: A's answer is the first valid one of question 1.
        await a.SendAsync(duel.Answer(0, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await a.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Garbage_from_one_player_leaves_the_other_players_race_going(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        var garbage = new[]
        {
            "", ";", ";;;;;;", "answer", "answer;;;;;", "answer;x;y;z;1;2", $"answer;0;{b.AccountId}",
            "join;1;en", "join", "result;1;2;3;4;5;6", "start", "youwin", "changename", "changename;a;b",
            "retreat;now", "leave;x", "Welcome", new string(';', 4000), "\u0000\uFFFF", "😀😀😀",
        };
        // The list mixes wrong field counts, non-numeric fields, words that only the server sends,
        // known commands with surplus parts, and long or odd text. None of the replies is read
        // here; the check comes with B's next read below.
        foreach (var text in garbage)
            await b.SendAsync(text);
        await b.SendAsync(new byte[] { 0xff, 0xfe, 0x00 }, WebSocketMessageType.Binary, true);

        await a.SendAsync(duel.Answer(0, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await a.NextAsync());
        // This is the first message B reads since the garbage, so the garbage drew no reply and
        // did not close the socket. B then wins question 1, which shows that its own place in the
        // race survived too.
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());
        await b.SendAsync(duel.Answer(1, b.AccountId));
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, 0, 0, 0), await a.NextAsync());

        // A text frame that is not UTF-8 breaks the WebSocket protocol itself: that connection ends, the race does not.
        await b.SendAsync(new byte[] { 0xc3, 0x28 }, WebSocketMessageType.Text, true);
        Assert.Equal(WebSocketCloseStatus.InvalidPayloadData, await b.ClosedAsync());
        await a.SendAsync(duel.Answer(2, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, a.AccountId, 0, 0), await a.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Waiting_players_are_paired_first_come_first_served(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var players = new List<DuelClient>();
        foreach (var name in new[] { "Ilk", "Ikinci", "Ucuncu", "Dorduncu" })
        {
            // Alternates the sides: players 0 and 2 sit on Here, 1 and 3 on There. With the shared
            // hub each expected pair therefore spans two instances.
            var player = await (players.Count % 2 == 0 ? sides.Here : sides.There).PlayerAsync(name);
            await player.SendAsync("join;0;tr");
            // Waiting for "joined" before the next player connects is what gives the four joins a
            // defined order.
            Assert.Equal("joined", await player.NextAsync());
            players.Add(player);
        }

        // Players 0 and 1 must share one race, and 2 and 3 another. Each start is read from one
        // member and must equal, text for text, what the partner received.
        var firstRace = (await players[1].NextAsync()).Split(';');
        var secondRace = (await players[2].NextAsync()).Split(';');
        Assert.Equal(string.Join(';', firstRace), await players[0].NextAsync());
        Assert.Equal(string.Join(';', secondRace), await players[3].NextAsync());
        // The first six fields are the word, the race id, then id and name of both players. Index
        // 1 is dropped because the race id is not known in advance.
        Assert.Equal(new[] { "start", players[0].AccountId.ToString(), "Ilk", players[1].AccountId.ToString(), "Ikinci" },
            firstRace.Take(6).Where((_, i) => i != 1));
        Assert.Equal(new[] { players[2].AccountId.ToString(), players[3].AccountId.ToString() },
            new[] { secondRace[2], secondRace[4] });
        foreach (var player in players)
            await player.DisposeAsync();
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_who_leaves_the_queue_is_not_paired(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        await using var leaver = await sides.There.PlayerAsync("Giden");
        // The leaver queues ahead of the pair. If "leave" did not take it out, the first of the
        // two to join would be matched with it, and their start would name the wrong accounts.
        await leaver.SendAsync("join;0;tr");
        Assert.Equal("joined", await leaver.NextAsync());
        await leaver.SendAsync("leave");
        Assert.Equal("left", await leaver.NextAsync());

        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");

        Assert.Equal(new[] { duel.First.AccountId.ToString(), duel.Second.AccountId.ToString() },
            new[] { duel.Start[2], duel.Start[4] });
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_retreat_gives_the_opponent_the_win_and_frees_both(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        await a.SendAsync(duel.Answer(0, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        await a.SendAsync("retreat");

        Assert.Equal("youwin", await b.NextAsync());
        // This is A's copy of the result of its own answer, left unread until now, and not a reply
        // to the retreat.
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await a.NextAsync());
        // The race is over, so B's otherwise valid answer to question 1 wins nothing: the result
        // comes back with that place still 0.
        await b.SendAsync(duel.Answer(1, b.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());
        // The next thing A reads in there must be "joined", so this also shows that A was told
        // nothing about the retreat or B's late answer.
        await RejoinAsync(a, b);
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_back_within_the_window_resumes_the_race(Hub hub)
    {
        // The window is far longer than the test runs, so A's absence cannot lose it the race
        // before it returns.
        await using var sides = await DuelSides.StartAsync(hub, o => o.ReconnectWindow = TimeSpan.FromMinutes(2));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        await a.SendAsync(duel.Answer(0, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        a.Drop();
        // Comes back on the other side with the same account. With the shared hub this is a
        // different instance from the one A left, so the race has to be found from there. The
        // connection is opened directly so that "Welcome" can be read as well.
        await using var back = await DuelClient.ConnectAsync(sides.There.DuelUri(a.AccountId, a.Account.Confirmation), a.Account);

        Assert.Equal("Welcome", await back.NextAsync());
        // "resume" repeats the start field for field with only the first word changed. The current
        // result follows at once, which tells the returning player what is already decided.
        Assert.Equal("resume;" + string.Join(';', duel.Start[1..]), await back.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await back.NextAsync());
        await b.SendAsync(duel.Answer(1, b.AccountId));
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, 0, 0, 0), await back.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, 0, 0, 0), await b.NextAsync());
        // The new socket must be able to play as well as listen: an answer sent through it counts
        // for A's account.
        await back.SendAsync(duel.Answer(2, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, a.AccountId, 0, 0), await b.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_away_when_the_race_is_decided_hears_the_end_on_return(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o => o.ReconnectWindow = TimeSpan.FromMinutes(2));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        // Winners by question: A and B have two points each after the first four, and B takes the
        // fifth while A is away. Only B's copies of the results are read; A's are not needed.
        var order = new[] { a, b, a, b, b };
        var winners = new List<int>();
        for (var q = 0; q < 4; q++)
        {
            await order[q].SendAsync(duel.Answer(q, order[q].AccountId));
            winners.Add(order[q].AccountId);
            Assert.Equal(duel.Result(winners.Concat(Enumerable.Repeat(0, 5 - winners.Count)).ToArray()), await b.NextAsync());
        }

        a.Drop();
        await b.SendAsync(duel.Answer(4, b.AccountId));
        var final = duel.Result(winners.Append(b.AccountId).ToArray());
        Assert.Equal(final, await b.NextAsync());
        await using var back = await sides.There.ConnectAsync(a.Account);

        // A decided race is not resumed: the first message read is the final result, with no
        // "resume" before it. The join after it shows that the account is no longer tied to the
        // race.
        Assert.Equal(final, await back.NextAsync());
        await back.SendAsync("join;0;tr");
        Assert.Equal("joined", await back.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_gone_past_the_window_loses(Hub hub)
    {
        // Short enough for the test to wait out, since B hears "youwin" only once the window has
        // passed.
        await using var sides = await DuelSides.StartAsync(hub, o => o.ReconnectWindow = TimeSpan.FromMilliseconds(300));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        a.Drop();

        Assert.Equal("youwin", await b.NextAsync());
        await using var back = await sides.There.ConnectAsync(a.Account);
        // No race to resume: it may join the queue again.
        await back.SendAsync("join;0;tr");
        // Waits for "joined" rather than demanding it as the next message, so anything sent to the
        // returning player before it is passed over.
        Assert.Equal("joined", await back.WaitForAsync("joined"));
    }

    private static void AssertStart(DuelPair duel, DuelClient first, string firstName, DuelClient second,
        string secondName, Hub hub)
    {
        var start = duel.Start;
        // Six leading fields (word, race id, id and name of both players) and three for each of
        // five questions: 6 + 5 * 3 = 21.
        Assert.Equal(21, start.Length);
        Assert.Equal("start", start[0]);
        Assert.True(duel.RaceId > 0);
        string[] inOrder = { first.AccountId.ToString(), firstName, second.AccountId.ToString(), secondName };
        string[] reversed = { second.AccountId.ToString(), secondName, first.AccountId.ToString(), firstName };
        // One server queues a join before it answers "joined"; two sharing instances answer at once and queue in Redis
        // after, so the second join can reach the queue first and be the one waited for.
        if (hub == Hub.Shared && start[2..6].SequenceEqual(reversed))
            inOrder = reversed;
        Assert.Equal(inOrder, start[2..6]);
        Assert.True(Encoding.UTF8.GetByteCount(string.Join(';', start)) < 2048);

        // Skips the first line and takes the next five rows as question and answer. The race must
        // deal exactly these, so a changed row order in the fixture changes what is expected here.
        var usable = File.ReadLines(LiveServer.PuzzleFixture).Skip(1).Take(5)
            .Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);
        var asked = new List<string>();
        for (var q = 0; q < 5; q++)
        {
            // Question q starts at field 6 + 3q: question 0 uses 6 to 8, and question 4 uses 18 to
            // 20, the last field.
            var (question, answer, letters) = (start[6 + 3 * q], start[7 + 3 * q], start[8 + 3 * q]);
            Assert.Equal(usable[question], answer);
            DealtLetters.AssertFits(answer, letters);
            asked.Add(question);
        }
        // Both sides are sorted because the dealing order is free. Equality then means that each
        // of the five was asked once, with none repeated.
        Assert.Equal(usable.Keys.Order(), asked.Order());
    }

    /// <summary>
    /// Queues both players again and returns the fields of their new start. The reads are strict,
    /// so the caller must have taken every earlier message from both sockets. It passes only if the
    /// server has released both from the old race.
    /// </summary>
    private static async Task<string[]> RejoinAsync(DuelClient a, DuelClient b)
    {
        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
        var start = await a.NextAsync();
        Assert.StartsWith("start;", start);
        Assert.Equal(start, await b.NextAsync());
        return start.Split(';');
    }
}
