/*
 * Checks the leaderboard and history pages through a running server, comparing the exact lines
 * they return. Most data is written straight into the account store, so ratings, race dates and
 * flags can be chosen freely; one test plays a real duel instead, to cover the path from a
 * finished race to the boards. Board lines read kind, rank, rating and name, where the kind is
 * "top", "near" or "me" and rank 0 means not listed.
 */
using Halka.Protocol;
using Halka.Server.Accounts;
using Halka.Server.Ratings;
using Halka.Server.Standings;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Halka.Server.Tests.Standings;

/// <summary>The leaderboard and the race history as the lobby reads them, from the database and from Redis.</summary>
public class StandingsTests
{
    /// <summary>The leaderboard's stores: the accounts in either database, or Redis (filled from PostgreSQL at first read).</summary>
    public static TheoryData<string> Boards => new() { AccountStores.Sqlite, AccountStores.Postgres, "redis" };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task The_board_lists_rated_people_by_rating_and_puts_the_player_among_its_neighbours(string store)
    {
        // Redis runs on top of a fresh PostgreSQL database, and the new key prefix keeps this
        // server's board apart from those of other runs.
        var args = store == "redis"
            ? AccountStores.Args(AccountStores.Postgres).Concat(TestRedis.Args(TestRedis.NewPrefix())).ToArray()
            : AccountStores.Args(store);
        await using var server = await LiveServer.StartAsync(null, null, args);
        var thisWeek = DateTime.UtcNow.ToString("O");
        // One day before the start of the current week falls in the previous week, whatever day
        // the test runs on.
        var lastWeek = Weeks.StartOf(DateTimeOffset.UtcNow).AddDays(-1).ToString("O");
        var players = new Dictionary<string, Registration>();
        // Three rows carry the exceptions: Hileci is flagged and would otherwise rank third, Gecen
        // last raced before this week, and Yeni has no races but the same rating as Gecen. The
        // others differ only in rating, so their order is unambiguous.
        foreach (var (name, rating, races, at, flagged) in new[]
                 {
                     ("Beste", 1500, 30, thisWeek, false), ("Cem", 1400, 30, thisWeek, false),
                     ("Hileci", 1350, 30, thisWeek, true), ("Deniz", 1300, 30, thisWeek, false),
                     ("Ece", 1200, 30, thisWeek, false), ("Fatma", 1100, 30, thisWeek, false),
                     ("Gecen", 1000, 30, lastWeek, false), ("Yeni", 1000, 0, thisWeek, false),
                 })
        {
            var account = await server.RegisterAsync();
            Ranks.Rate(server, account.Id, rating, races, at, flagged);
            Name(server, account.Id, name);
            players[name] = account;
        }
        // At 2000 the bot would head the board if bots were listed, so Beste at rank 1 below also
        // proves that it is left out.
        AddBot(server, 2000);

        // Ece, at rank 4, has two neighbours on either side, so ranks 2, 3, 5 and 6 come back as
        // "near" around her own line. Deniz at rank 3 shows that the flagged Hileci leaves no gap
        // in the numbering.
        var all = await Ranks.StandingsAsync(server, players["Ece"]);
        Assert.Equal(new[]
        {
            "top;1;1500;Beste", "top;2;1400;Cem", "top;3;1300;Deniz", "top;4;1200;Ece", "top;5;1100;Fatma",
            "top;6;1000;Gecen",
            "near;2;1400;Cem", "near;3;1300;Deniz", "me;4;1200;Ece", "near;5;1100;Fatma", "near;6;1000;Gecen",
        }, all);

        // The game reads every line with the shared reader.
        Assert.All(all, l => Assert.NotNull(StandingsLine.Parse(l)));

        // The week's board: those who played a rated race this week.
        var week = await Ranks.StandingsAsync(server, players["Beste"], "week");
        // Gecen drops out because of last week's date. Beste is first, so nobody stands above and
        // only the two players below are "near", which makes eight lines in all.
        Assert.Equal(new[]
        {
            "top;1;1500;Beste", "top;2;1400;Cem", "top;3;1300;Deniz", "top;4;1200;Ece", "top;5;1100;Fatma",
            "me;1;1500;Beste", "near;2;1400;Cem", "near;3;1300;Deniz",
        }, week);

        // An unlisted player still gets a line of their own, the last one, with rank 0.
        foreach (var unlisted in new[] { "Yeni", "Hileci" })
            Assert.StartsWith($"me;0;", (await Ranks.StandingsAsync(server, players[unlisted])).Last());
    }

    /// <summary>
    /// The cases are, in order, a wrong confirmation, an unknown board name, no board at all and an
    /// empty id. Each breaks one thing and keeps the rest valid, so the refusal can only come from
    /// that one.
    /// </summary>
    [Theory]
    [InlineData("p1={id}&p2=wrong&p3=all")]
    [InlineData("p1={id}&p2={confirmation}&p3=month")]
    [InlineData("p1={id}&p2={confirmation}")]
    [InlineData("p1=&p2={confirmation}&p3=all")]
    public async Task A_wrong_sign_in_or_board_is_refused(string query)
    {
        await using var server = await LiveServer.StartAsync();
        var account = await server.RegisterAsync();
        var filled = query.Replace("{id}", Misc.EncodeID(account.Id)).Replace("{confirmation}", Uri.EscapeDataString(account.Confirmation));
        Assert.Equal("ERROR", await server.GetAsync("/vela/standings.aspx?" + filled));
        // Only the case without p3 gets here, so the history page's refusal of a wrong
        // confirmation is checked once rather than for every row.
        if (!filled.Contains("p3="))
            Assert.Equal("ERROR", await server.GetAsync("/vela/history.aspx?p1=" + Misc.EncodeID(account.Id) + "&p2=wrong"));
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_rated_race_puts_both_players_on_both_boards_seen_from_either_instance(Hub hub)
    {
        // The retreat hands Ayse the race, which moves the ratings to 1020 and 980. Each player's
        // board is then read from the side where the opponent sits, so with the shared hub the
        // result must have reached the other instance.
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        await duel.Second.SendAsync("retreat");
        await duel.First.WaitForAsync("youwin");

        // The best 50 are kept a few seconds, so a board read before the race's write shows the older list a while.
        foreach (var board in new[] { "all", "week" })
        {
            // Four lines mean the race has arrived: two "top" lines, then the reader and the one
            // neighbour in rank order. Shorter, older lists are read again until then.
            var seen = await Ranks.StandingsOnceAsync(sides.Here, duel.Second.Account, board, l => l.Length == 4);
            Assert.Equal(new[] { "top;1;1020;Ayse", "top;2;980;Bora", "near;1;1020;Ayse", "me;2;980;Bora" }, seen);
            seen = await Ranks.StandingsOnceAsync(sides.There, duel.First.Account, board, l => l.Length == 4);
            Assert.Equal(new[] { "top;1;1020;Ayse", "top;2;980;Bora", "me;1;1020;Ayse", "near;2;980;Bora" }, seen);
        }
    }

    [Fact]
    public async Task The_history_holds_the_last_twenty_races_newest_first_as_the_player_saw_each()
    {
        await using var server = await LiveServer.StartAsync();
        var me = await server.RegisterAsync();
        var other = await server.RegisterAsync();
        var store = server.App.Services.GetRequiredService<AccountStore>();
        // A fixed start on a whole second makes the Unix times in the expected lines exact, and
        // the one-minute steps give every race its own place in the order.
        var start = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        using (var connection = store.Open())
        using (var transaction = store.Dialect.BeginWrite(connection))
        {
            // Race i: on odd ones the player is second; every third is a draw, the rest alternate wins and losses.
            for (var i = 0; i < 22; i++)
            {
                // Race 3 is a 1-1 draw, race 4 a 3-1 win and race 5 a 0-3 loss for "me". The
                // opponent's name carries the race number, so a line can be traced to its race.
                var mine = new RacePlayer(me.Id, "Ben", false, i % 3 == 0 ? 1 : i % 2 == 0 ? 3 : 0);
                var theirs = new RacePlayer(other.Id, "O" + i, false, i % 3 == 0 ? 1 : i % 2 == 0 ? 1 : 3);
                // Swapping seats on odd races checks that the page turns each race round to the
                // reader's view, own points first, even when the reader was stored second.
                var (first, second) = i % 2 == 1 ? (theirs, mine) : (mine, theirs);
                RaceLog.Write(connection, transaction, store.Dialect,
                    new RaceOutcome(i, first, second, RaceOutcome.WinnerByPoints(first, second), false), start.AddMinutes(i));
            }
            transaction.Commit();
        }

        var lines = await Ranks.HistoryAsync(server, me);
        Assert.Equal(20, lines.Length);
        // Builds the line from the reader's side; race 7, for example, is odd and no multiple of
        // 3, so it starts "race;0;3;-30;" and ends in "O7".
        string Expected(int i) => (i % 3 == 0 ? "race;1;1;0;" : i % 2 == 0 ? "race;3;1;30;" : "race;0;3;-30;")
                                  + start.AddMinutes(i).ToUnixTimeSeconds() + ";O" + i;
        // Of races 0 to 21 the two oldest fall off, leaving 21 down to 2. Index 1 is therefore
        // race 20, a 3-1 win.
        Assert.Equal(Enumerable.Range(2, 20).Reverse().Select(Expected), lines);
        Assert.Equal(new HistoryLine(3, 1, 30, start.AddMinutes(20).ToUnixTimeSeconds(), "O20"), HistoryLine.Parse(lines[1]));
    }

    /// <summary>
    /// Sets the name directly in the table, without a duel connection. The key is derived from the
    /// same name and must be written with it, so that the two columns agree.
    /// </summary>
    private static void Name(LiveServer server, int id, string name)
    {
        using var connection = server.App.Services.GetRequiredService<AccountStore>().Open();
        using var command = Store.Command(connection, null, "UPDATE accounts SET name = @name, name_key = @key WHERE id = @id;");
        Store.Add(command, "name", name);
        Store.Add(command, "key", NameRules.Key(name));
        Store.Add(command, "id", id);
        command.ExecuteNonQuery();
    }

    private static void AddBot(LiveServer server, int rating)
    {
        var store = server.App.Services.GetRequiredService<AccountStore>();
        // Declared outside the using blocks so that the insert is committed and its connection
        // closed before the rating is written for this id.
        int id;
        using (var connection = store.Open())
        using (var transaction = store.Dialect.BeginWrite(connection))
        {
            id = AccountStore.Insert(connection, transaction, null, NameRules.BotName, true, DateTime.UtcNow).Id;
            transaction.Commit();
        }
        Ranks.Rate(server, id, rating);
    }
}
