/*
 * Plays whole duels between headless games and a game server started for each test, then checks
 * that gold, history, leaderboard and statistics tell the same story. The games move only while a
 * helper steps them, so Panel, UntilShown and AnswerUntil take the players that must run on
 * together. Each test names its players first, plays to a result, returns to the lobby and only
 * then opens the panels. Expected amounts follow from 500 gold at the start and a stake of 30.
 */
using System.Globalization;
using static Halka.Online.Tests.Lobby;
using static Halka.Online.Tests.LobbyPanelCommands;

namespace Halka.Online.Tests;

/// <summary>The lobby's friend duel, history and leaderboard of real games against the real game server on loopback.</summary>
public sealed class LobbyPanelEndToEndTests
{
    /// <summary>Taps the panel widget <paramref name="widget"/> of <paramref name="p"/> and lets the games run on a little.</summary>
    private static void Panel(Player p, string widget, Player[] all)
    {
        // The tap's own snapshot is thrown away, as the panel may change during the 0.4 seconds
        // that follow.
        p.Do("panel:" + widget);
        Player.For(0.4, all);
    }

    /// <summary>Steps both games until the panel field <paramref name="field"/> of <paramref name="p"/> holds <paramref name="condition"/>.</summary>
    private static string UntilShown(Player p, string field, Func<string, bool> condition, params Player[] all)
    {
        // Pass the other player too when the awaited change depends on both games running.
        Player.Until(() => condition(Shown(p.Do("panel:show"), field)), field + " in " + p.Do("panel:show").Replace('\n', ' '), all);
        return p.Do("panel:show");
    }

    /// <summary>The day in Türkiye (UTC+3, no summer time) as the history writes it.</summary>
    private static string TurkishDay() => DateTime.UtcNow.AddHours(3).ToString("dd.MM.yyyy", CultureInfo.InvariantCulture);

    /// <summary>Steps both games while <paramref name="p"/> answers, until its own score is <paramref name="mine"/>.</summary>
    private static void AnswerUntil(Player p, string mine, params Player[] all) =>
        Player.Until(() =>
        {
            // The score is read before tapping, so that the next question is not answered by mistake.
            if (Field(p.Do("state"), "score").StartsWith(mine + ":", StringComparison.Ordinal))
            {
                return true;
            }
            // Reports false even if this answer scores the point; the next round reads the new
            // score before it taps again.
            p.Do("answer");
            return false;
        }, "score " + mine, all);

    /// <summary>
    /// The guest wins one question and the host the rest, so the race ends 3 – 1 and each side's
    /// view of it can be told from the other's.
    /// </summary>
    [Fact]
    public async Task Two_games_race_by_a_typed_code_pay_the_stake_once_and_both_histories_and_statistics_agree()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var host = new Player(server.Http.ToString());
        var guest = new Player(server.Http.ToString());
        Player[] both = { host, guest };
        DuelEndToEndTests.Named(host, "şule", both);
        DuelEndToEndTests.Named(guest, "ığdır", both);
        // The day is taken before and after the duel, because a run across midnight in Türkiye may
        // be recorded under either.
        string dayBefore = TurkishDay();

        Panel(host, "friend", both);
        Panel(host, "create", both);
        string code = Shown(UntilShown(host, "code", c => c.Length == 6, both), "code");
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$", code);
        Assert.Equal("Kalan Süre 10:00", Shown(host.Do("panel:show"), "time"));

        Panel(guest, "friend", both);
        Panel(guest, "join", both);
        // Changes only the first character, and to one of the code alphabet: K7M3QX becomes
        // A7M3QX, AB2CD3 becomes BB2CD3. The code therefore has full length and is refused as
        // unknown, not as too short.
        string wrong = (code[0] == 'A' ? 'B' : 'A') + code[1..];
        guest.Do("type:" + wrong);
        guest.Do("key:Enter");
        Player.Until(() => Field(guest.Do("state"), "msg") == "Kod Bulunamadı", "a mistyped code not found", both);
        // This Enter closes the message; the mistyped code stays in the field and has to be
        // deleted below.
        guest.Do("key:Enter");
        Player.For(0.5, both);
        for (int i = 0; i < 6; i++)
        {
            guest.Do("key:Backspace");
        }
        // Lower case with a space in the middle, as a friend reads it out.
        guest.Do("type:" + code[..3].ToLowerInvariant() + " " + code[3..].ToLowerInvariant());
        Player.For(0.3, both);
        // The field shows the characters in capitals and spaced out, and the typed space is not
        // counted among the six.
        Assert.Equal(string.Join(" ", code.ToCharArray()), Shown(guest.Do("panel:show"), "typed"));
        guest.Do("key:Enter");

        Player.Until(() => host.Do("state").StartsWith("duel", StringComparison.Ordinal) && guest.Do("state").StartsWith("duel", StringComparison.Ordinal),
            "both in the friend duel", both);
        // 500 less the stake of 30, on both sides.
        Assert.Equal("470", Field(host.Do("state"), "gold"));
        Assert.Equal("470", Field(guest.Do("state"), "gold"));
        Assert.Equal("", Shown(host.Do("panel:show"), "open"));
        Assert.Equal("", Shown(guest.Do("panel:show"), "open"));
        string[] hostNames = host.Do("names").Split('|');
        string[] guestNames = guest.Do("names").Split('|');
        // Each game lists its own name first, so the two lists mirror each other.
        Assert.Equal(hostNames.Reverse(), guestNames);

        // Only the guest answers until it has one point; the host answers alone from then on.
        AnswerUntil(guest, "1", both);
        // The host answers once per check until its result is up. The guest's state is read only
        // after that, as the second condition is not evaluated before the first holds.
        Player.Until(() => host.Do("answer").StartsWith("result", StringComparison.Ordinal) && guest.Do("state").StartsWith("result", StringComparison.Ordinal),
            "the friend duel over", both);
        Assert.StartsWith("result:youwin", host.Do("state"), StringComparison.Ordinal);
        Assert.StartsWith("result:youlose", guest.Do("state"), StringComparison.Ordinal);
        Player.For(2, both);
        // The winner receives both stakes: 470 + 60 = 530. The loser stays at 470.
        Assert.Equal("530", Field(host.Do("state"), "gold"));
        Assert.Equal("470", Field(guest.Do("state"), "gold"));
        string dayAfter = TurkishDay();

        host.Do("tap-result");
        guest.Do("tap-result");
        Player.Until(() => host.Do("state").StartsWith("ready", StringComparison.Ordinal) && guest.Do("state").StartsWith("ready", StringComparison.Ordinal), "both back in the lobby", both);
        // Each row is written from its reader's side: own score first, then the net gold, which is
        // 60 won less 30 staked for the host and −30 for the guest.
        foreach (var (p, opponent, row, stats) in new[]
        {
            (host, hostNames[1], " · 3 – 1 · +30 · ", "1/1/0"),
            (guest, guestNames[1], " · 1 – 3 · −30 · ", "1/0/1"),
        })
        {
            Panel(p, "history", both);
            string[] rows = Shown(UntilShown(p, "history", r => r.Length > 0, both), "history").Split('|');
            string line = Assert.Single(rows);
            // Assert.Contains looks for the whole line among the two allowed ones, so opponent,
            // score, gold and day must all match exactly.
            Assert.Contains(line, new[] { opponent + row + dayBefore, opponent + row + dayAfter });
            Assert.Equal(stats, p.Do("panel:stats"));
            Panel(p, "back", both);
        }
        // The nickname keyboard has Latin keys only: a Turkish letter presses its Latin key.
        Assert.Equal("Sule", guestNames[1]);
        Assert.Equal("Igdir", hostNames[1]);
        // Read again after the panels were opened, to show that looking at history and statistics
        // did not pay out a second time.
        Assert.Equal("530", Field(host.Do("state"), "gold"));
    }

    [Fact]
    public async Task After_two_queue_duels_both_leaderboards_show_the_ranks_and_the_Elo_ratings_the_server_computed_in_both_tabs()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var ayse = new Player(server.Http.ToString());
        var bora = new Player(server.Http.ToString());
        Player[] both = { ayse, bora };
        DuelEndToEndTests.Named(ayse, "ayse", both);
        DuelEndToEndTests.Named(bora, "bora", both);
        // Both must be back in the lobby before the next round, since "play" joins the queue from
        // there.
        for (int race = 0; race < 2; race++)
        {
            ayse.Do("play");
            bora.Do("play");
            Player.Until(() => ayse.Do("state").StartsWith("duel", StringComparison.Ordinal) && bora.Do("state").StartsWith("duel", StringComparison.Ordinal),
                "both in the duel", both);
            // Only ayse answers, so she wins both races.
            Player.Until(() => ayse.Do("answer").StartsWith("result", StringComparison.Ordinal) && bora.Do("state").StartsWith("result", StringComparison.Ordinal),
                "the duel over", both);
            ayse.Do("tap-result");
            bora.Do("tap-result");
            Player.Until(() => ayse.Do("state").StartsWith("ready", StringComparison.Ordinal) && bora.Do("state").StartsWith("ready", StringComparison.Ordinal),
                "both back in the lobby", both);
        }

        // Elo from 1000 with K 40: an even first race moves both by 20; the second, 1020 against 980, by 18.
        foreach (var (p, rows) in new[]
        {
            (ayse, new[] { "*1. Ayse 1038", "2. Bora 962", "*1. Ayse 1038", "2. Bora 962" }),
            (bora, new[] { "1. Ayse 1038", "*2. Bora 962", "1. Ayse 1038", "*2. Bora 962" }),
        })
        {
            Panel(p, "standings", both);
            string week = UntilShown(p, "standings", r => r.Length > 0, both);
            // At 1020 against 980 the favourite is expected to score 1 / (1 + 10^(−40/400)), about
            // 0.557, so a win adds 40 × 0.443, about 18: 1038 and 962. The two lines come twice
            // because the neighbours are listed again below the page, and the star marks the
            // reader's own line.
            Assert.Equal(rows, Shown(week, "standings").Split('|'));
            Assert.Equal("1 / 1", Shown(week, "page"));
            Panel(p, "all", both);
            // Both tabs hold the same rows here, so waiting for rows alone could not tell the new
            // tab from the old; the half second gives the reply time to come.
            Player.For(0.5, both);
            string all = UntilShown(p, "standings", r => r.Length > 0, both);
            Assert.Equal(rows, Shown(all, "standings").Split('|'));
            Panel(p, "back", both);
        }
        Assert.Equal("2/2/0", ayse.Do("panel:stats"));
        Assert.Equal("2/0/2", bora.Do("panel:stats"));
    }

    [Fact]
    public async Task A_drawn_race_is_in_the_history_as_given_back_and_counts_as_played_in_the_statistics()
    {
        // The computer thinks longer than a question lasts here, so nobody answers and the race ends level.
        using GameServer server = await GameServer.StartAsync("--bot-after", "1", "--question-limit", "4", "--answer-floor", "0", "--answer-floor-per-letter", "0");
        // With one player in the queue, the server pairs it with the computer.
        var ayse = new Player(server.Http.ToString());
        Player[] both = { ayse };
        DuelEndToEndTests.Named(ayse, "ayse", both);
        string dayBefore = TurkishDay();
        ayse.Do("play");
        Player.Until(() => ayse.Do("state").StartsWith("duel", StringComparison.Ordinal), "duel started", both);
        Player.Until(() => Field(ayse.Do("state"), "msg").StartsWith("Berabere", StringComparison.Ordinal), "the draw told", both);
        string dayAfter = TurkishDay();
        ayse.Do("key:Enter");
        Player.Until(() => ayse.Do("state").StartsWith("ready", StringComparison.Ordinal), "back in the lobby", both);
        // The stake of 30 comes back, so the gold is again 500.
        Assert.Equal("500", Field(ayse.Do("state"), "gold"));

        Panel(ayse, "history", both);
        string line = Assert.Single(Shown(UntilShown(ayse, "history", r => r.Length > 0, both), "history").Split('|'));
        Assert.Contains(line, new[] { "Bilgisayar · 0 – 0 · 0 · " + dayBefore, "Bilgisayar · 0 – 0 · 0 · " + dayAfter });
        // Played is 1 while won and lost stay 0, so the last two counts need not add up to the
        // first.
        Assert.Equal("1/0/0", ayse.Do("panel:stats"));
    }
}
