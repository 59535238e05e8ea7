/*
 * Checks the lobby panels against a server whose replies the test writes itself, so that late,
 * refused, broken and empty answers can be produced at will. Web pages are answered through
 * PageReply, and socket messages are sent with Say and read back with Sent. The helpers wrap the
 * panel commands: Tap taps, runs the game 0.4 seconds and returns a snapshot, while UntilShown
 * keeps running until a field meets a condition. A test sets its reply before it opens the panel
 * that asks for it.
 */
using System.Globalization;
using static Halka.Online.Tests.Lobby;
using static Halka.Online.Tests.LobbyPanelCommands;

namespace Halka.Online.Tests;

/// <summary>The lobby's leaderboard, history and friend duel against a scripted server, as a player uses them.</summary>
public sealed class LobbyPanelTests
{
    private const string Problem = "İnternet Bağlantısı veya Sunucu Problemi";

    /// <summary>The best 50 with the player 23rd, the neighbours 21st to 25th; all time, the player unranked.</summary>
    private static string? Standings(string path, string query)
    {
        // Serves only the leaderboard's path; the caller gets null for another one.
        if (path != "/vela/standings.aspx")
        {
            return null;
        }
        // The all-time list has 12 ranks, and the player's own line carries rank 0, which the
        // panel shows as a dash.
        if (query.Contains("p3=all", StringComparison.Ordinal))
        {
            return string.Concat(Enumerable.Range(1, 12).Select(r => $"top;{r};{3000 - r};Usta{r}\n")) + "me;0;1000;Ayse\n";
        }
        string Name(int rank) => rank == 23 ? "Ayse" : "P" + rank.ToString(CultureInfo.InvariantCulture);
        // A rating is 2000 less the rank, so rank 23 has 1977. The player stands both in the top
        // list and in the "me" line. The two blocks end their lines differently, \n and \r\n, and
        // both must be read.
        return string.Concat(Enumerable.Range(1, 50).Select(r => $"top;{r};{2000 - r};{Name(r)}\n"))
            + string.Concat(Enumerable.Range(21, 5).Select(r => $"{(r == 23 ? "me" : "near")};{r};{2000 - r};{Name(r)}\r\n"));
    }

    private static string Show(Lobby lobby) => lobby.Player.Do("panel:show");

    private static string Tap(Lobby lobby, string widget)
    {
        // The snapshot is taken after the run, so it shows what the tap led to and not the moment
        // of the tap.
        lobby.Player.Do("panel:" + widget);
        lobby.Run(0.4);
        return Show(lobby);
    }

    private static string UntilShown(Lobby lobby, string field, Func<string, bool> condition)
    {
        Player.Until(() => condition(Shown(Show(lobby), field)), field, lobby.Player);
        return Show(lobby);
    }

    [Fact]
    public async Task The_leaderboard_opens_on_the_page_of_the_own_line_with_the_neighbours_below_and_pages_and_tabs_through()
    {
        // Ranks are paged by ten: rank 23 falls on the third page, and 50 ranks make five pages.
        await using Lobby lobby = Open();
        lobby.Server.PageReply = Standings;
        Tap(lobby, "standings");
        string shown = UntilShown(lobby, "standings", rows => rows.Length > 0);
        string[] rows = Shown(shown, "standings").Split('|');
        Assert.Equal("3 / 5", Shown(shown, "page"));
        Assert.Equal(new[] { "21. P21 1979", "22. P22 1978", "*23. Ayse 1977", "24. P24 1976" }, rows[..4]);
        // The first ten rows are the page, and those from index 10 on are the neighbours, which
        // include the own line again.
        Assert.Equal(new[] { "21. P21 1979", "22. P22 1978", "*23. Ayse 1977", "24. P24 1976", "25. P25 1975" }, rows[10..]);
        string query = lobby.Server.PageQueries.Last();
        Assert.Contains("p2=secret", query, StringComparison.Ordinal);
        Assert.EndsWith("&p3=week", query, StringComparison.Ordinal);

        shown = Tap(lobby, "next");
        Assert.Equal("4 / 5", Shown(shown, "page"));
        Assert.Equal("31. P31 1969", Shown(shown, "standings").Split('|')[0]);
        // Only the page is checked, because the neighbours below it still hold the starred own
        // line.
        Assert.DoesNotContain("*", string.Join("|", Shown(shown, "standings").Split('|')[..10]), StringComparison.Ordinal);

        Tap(lobby, "all");
        // Waits for a name that only the all-time list has, as rows of the week would satisfy a
        // mere check for content.
        shown = UntilShown(lobby, "standings", r => r.StartsWith("1. Usta1", StringComparison.Ordinal));
        Assert.EndsWith("&p3=all", lobby.Server.PageQueries.Last(), StringComparison.Ordinal);
        // An unranked player has no page of their own and starts on the first; 12 ranks make two
        // pages.
        Assert.Equal("1 / 2", Shown(shown, "page"));
        Assert.Equal("*– Ayse 1000", Shown(shown, "standings").Split('|').Last());
    }

    [Fact]
    public async Task A_tab_chosen_while_the_other_is_still_loading_is_not_overwritten_by_the_late_reply()
    {
        await using Lobby lobby = Open();
        lobby.Server.PageReply = (path, query) =>
        {
            // Holds back the week's reply for 1.5 seconds, so that it arrives after the tab has
            // been changed.
            if (query.EndsWith("p3=week", StringComparison.Ordinal))
            {
                Thread.Sleep(1500);
            }
            return Standings(path, query);
        };
        lobby.Player.Do("panel:standings");
        lobby.Run(0.4);
        Tap(lobby, "all");
        UntilShown(lobby, "standings", r => r.Length > 0);
        Player.Until(() => lobby.Server.PageQueries.Count == 2, "both asked", lobby.Player);
        // Longer than the 1.5 seconds of delay, so the week's reply has come by the time the rows
        // are read.
        Player.For(2.5, lobby.Player);
        Assert.StartsWith("1. Usta1", Shown(Show(lobby), "standings"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("standings", "standings", "standings-retry")]
    [InlineData("history", "history", "history-retry")]
    public async Task A_page_the_server_refuses_or_cannot_give_says_so_and_its_retry_reads_it_again(string button, string field, string retry)
    {
        // Goes through three answers in turn: no PageReply set, a body of "ERROR", and a proper
        // page. The first two must look the same to the player.
        await using Lobby lobby = Open();
        Tap(lobby, button);
        string shown = UntilShown(lobby, field + "-status", s => s.Contains("+retry", StringComparison.Ordinal));
        Assert.Equal(Problem + " +retry", Shown(shown, field + "-status"));

        lobby.Server.PageReply = (_, _) => "ERROR";
        Tap(lobby, retry);
        // The status already holds this text from the first failure, so waiting for it would pass
        // at once; a fixed second lets the retry finish.
        Player.For(1, lobby.Player);
        Assert.Equal(Problem + " +retry", Shown(Show(lobby), field + "-status"));
        Assert.Equal("", Shown(Show(lobby), field));

        // Serves both cases of the theory: one race for the history, the scripted list for the
        // leaderboard.
        lobby.Server.PageReply = (path, query) => path == "/vela/history.aspx" ? $"race;3;0;30;1798106400;Bora\n" : Standings(path, query);
        Tap(lobby, retry);
        shown = UntilShown(lobby, field, rows => rows.Length > 0);
        Assert.Equal("", Shown(shown, field + "-status"));
    }

    [Fact]
    public async Task The_history_shows_each_race_as_opponent_score_gold_and_the_day_in_Turkiye_Escape_closes_it_and_an_empty_one_says_so()
    {
        await using Lobby lobby = Open();
        // The first time is 22:30 UTC on the 24th, which is 01:30 on the 25th in Türkiye, so a day
        // taken in UTC would show. The line with "x" as its score cannot be read and must be left
        // out without losing the lines after it.
        lobby.Server.PageReply = (_, _) => string.Join("\n",
            "race;3;1;30;1798151400;Çağla",
            "race;x;1;30;1798151400;Bozuk",
            "race;2;3;-30;1798106400;Bora",
            "race;0;0;0;1793620800;Ali Veli",
            "");
        Tap(lobby, "history");
        string shown = UntilShown(lobby, "history", rows => rows.Length > 0);
        Assert.Equal(new[]
        {
            "Çağla · 3 – 1 · +30 · 25.12.2026",
            "Bora · 2 – 3 · −30 · 24.12.2026",
            "Ali Veli · 0 – 0 · 0 · 02.11.2026",
        }, Shown(shown, "history").Split('|'));
        Assert.Contains("/vela/history.aspx?p1=", lobby.Server.PageQueries.Last(), StringComparison.Ordinal);

        // The panel asks when it is opened, so it is closed and opened again to meet the empty
        // reply.
        lobby.Server.PageReply = (_, _) => "";
        lobby.Player.Do("key:Escape");
        lobby.Run(0.4);
        Assert.Equal("", Shown(Show(lobby), "open"));
        Assert.True(bool.Parse(Shown(Show(lobby), "lobby")));
        Tap(lobby, "history");
        shown = UntilShown(lobby, "history-status", s => s == "Henüz Düello Yok");
        Assert.Equal("", Shown(shown, "history"));
    }

    [Fact]
    public async Task A_made_code_is_shown_counts_down_copies_and_is_taken_back_by_the_way_back_or_when_it_runs_out()
    {
        await using Lobby lobby = Open();
        Tap(lobby, "friend");
        Tap(lobby, "create");
        Assert.Equal("friend", lobby.Sent().Last());
        // The message carries the code and its remaining life in seconds: 600 shows as 10:00.
        lobby.Say("friendcode;K7M3QX;600");
        Assert.Equal("K7M3QX", Shown(Show(lobby), "code"));
        Assert.Equal("Kalan Süre 10:00", Shown(Show(lobby), "time"));
        lobby.Run(2.5);
        // After 2.5 seconds 597.5 are left, shown rounded up as 598 seconds, or 9:58.
        Assert.Equal("Kalan Süre 9:58", Shown(Show(lobby), "time"));
        string shown = Tap(lobby, "copy");
        Assert.Equal("K7M3QX", Shown(shown, "shared"));
        Assert.Equal("Kod Panoya Kopyalandı", Shown(shown, "toast"));

        shown = Tap(lobby, "back");
        // Leaving the panel also tells the server to drop the open code.
        Assert.Equal("leave", lobby.Sent().Last());
        Assert.Equal("", Shown(shown, "open"));
        Assert.True(bool.Parse(Shown(shown, "lobby")));

        Tap(lobby, "friend");
        Tap(lobby, "create");
        // A life of two seconds ends within the 2.5 seconds run below.
        lobby.Say("friendcode;K7M3QX;2");
        lobby.Run(2.5);
        shown = Show(lobby);
        Assert.Equal("Choosing", Shown(shown, "friend"));
        Assert.Equal("Kodun Süresi Doldu", Shown(shown, "toast"));
        // The game sends "leave" by itself when the code runs out, with no tap in between.
        Assert.Equal(new[] { "friend", "leave" }, lobby.Sent()[^2..]);
    }

    [Fact]
    public async Task A_typed_code_keeps_only_its_alphabet_in_capitals_and_a_wrong_one_is_not_found()
    {
        await using Lobby lobby = Open();
        Tap(lobby, "friend");
        Tap(lobby, "join");
        lobby.Player.Do("type:k7m");
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        Assert.Equal("Kod 6 Karakterden Oluşur", Field(lobby.State, "msg"));
        // The length is checked in the game, so a short code never reaches the server.
        Assert.DoesNotContain(lobby.Sent(), t => t.StartsWith("friendjoin", StringComparison.Ordinal));
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);

        // Continues the "k7m" still in the field. The space, o, 1, i and l are not in the alphabet
        // and drop out; 3, q and x remain and make K7M3QX.
        lobby.Player.Do("type: o1i3qlx");
        lobby.Run(0.2);
        Assert.Equal("K 7 M 3 Q X", Shown(Show(lobby), "typed"));
        lobby.Player.Do("key:Enter");
        lobby.Settle();
        Assert.Equal("friendjoin;K7M3QX", lobby.Sent().Last());

        lobby.Say("nocode");
        lobby.Run(0.4);
        Assert.Equal("Kod Bulunamadı", Field(lobby.State, "msg"));
        // The entry stays open after an unknown code, so the player can correct it.
        Assert.Equal("Entering", Shown(Show(lobby), "friend"));
    }

    [Fact]
    public async Task A_code_open_when_the_connection_is_greeted_anew_is_forgotten_and_the_choice_shown_again()
    {
        await using Lobby lobby = Open();
        Tap(lobby, "friend");
        Tap(lobby, "create");
        lobby.Say("friendcode;K7M3QX;600");
        // A second greeting stands for a new connection, on which the earlier code no longer
        // counts.
        lobby.Say("Welcome");
        string shown = Show(lobby);
        Assert.Equal("Choosing", Shown(shown, "friend"));
        Assert.Equal("Bağlantı Koptu, Lütfen Tekrar Deneyin", Shown(shown, "toast"));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("join")]
    public async Task Without_the_stake_a_friend_duel_is_refused_as_the_queue_is(string button)
    {
        // One gold short of the stake. The refusal must come before anything is sent, for making a
        // code as for joining by one.
        await using Lobby lobby = Open(gold: DuelRulesStake - 1);
        Tap(lobby, "friend");
        Tap(lobby, button);
        Assert.Equal("Yeterli Altınınız Yok", Field(lobby.State, "msg"));
        Assert.Equal("Choosing", Shown(Show(lobby), "friend"));
        Assert.Empty(lobby.Sent());
    }

    [Fact]
    public async Task A_friend_duel_starts_as_the_queue_does_and_takes_the_stake_once()
    {
        await using Lobby lobby = Open(gold: 100);
        Tap(lobby, "friend");
        Tap(lobby, "create");
        lobby.Say("friendcode;K7M3QX;600");
        lobby.Say(Start());
        Assert.StartsWith("duel", lobby.State);
        Assert.Equal("70", Field(lobby.State, "gold"));
        Assert.Equal("", Shown(Show(lobby), "open"));
        // The server may repeat the start or send it as a resume; the stake is taken at the first
        // one only, so 100 − 30 = 70 stays.
        lobby.Say(Start());
        lobby.Say(Start().Replace("start;", "resume;", StringComparison.Ordinal));
        Assert.Equal("70", Field(lobby.State, "gold"));
    }

    [Theory]
    [InlineData("standings")]
    [InlineData("friend")]
    [InlineData("history")]
    public async Task The_first_Tab_in_an_open_panel_lands_inside_it(string panel)
    {
        await using Lobby lobby = Open();
        Tap(lobby, panel);
        // The panel is opened by a tap, and this is the first key pressed in it.
        lobby.Player.Do("key:Tab");
        lobby.Settle();
        Assert.Equal(panel, lobby.Player.Do("panel:focus"));
    }

    /// <summary>
    /// Must equal the stake the game asks for. The 70 expected in the friend duel is written out
    /// and does not follow this value.
    /// </summary>
    private const int DuelRulesStake = 30;
}
