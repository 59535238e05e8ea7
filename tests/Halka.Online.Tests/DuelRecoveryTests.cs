using System.Diagnostics;
using Xunit.Abstractions;
using static Halka.Online.Tests.Lobby;

namespace Halka.Online.Tests;

/// <summary>
/// Duels against the real game server when something goes wrong: a game killed and started again, the server killed
/// and started again, a lobby left while it connects. Nobody stays locked in, and no stake is lost or paid twice.
/// </summary>
public sealed class DuelRecoveryTests
{
    private const string RestartNotice = "Sunucu Yeniden Başladı, Altınınız İade Edildi";
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper output;

    public DuelRecoveryTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Ayşe (who keeps her data folder) and Bora, in a duel on question 1, each with 470 gold.</summary>
    private static (Player Ayse, Player Bora, string AyseData) Dueling(GameServer server)
    {
        string data = Directory.CreateTempSubdirectory("halka-ayse-").FullName;
        var ayse = new Player(server.Http.ToString(), dataDirectory: data);
        var bora = new Player(server.Http.ToString());
        DuelEndToEndTests.Named(ayse, "ayse", ayse, bora);
        DuelEndToEndTests.Named(bora, "bora", ayse, bora);
        ayse.Do("play");
        bora.Do("play");
        Player.Until(() => ayse.Do("state").StartsWith("duel") && bora.Do("state").StartsWith("duel"), "both in the duel", ayse, bora);
        Assert.Equal("470", Field(ayse.Do("state"), "gold"));
        return (ayse, bora, data);
    }

    /// <summary>Bora leaves the duel and confirms it, so the race is decided for Ayşe.</summary>
    private static void Retreats(Player bora)
    {
        bora.Do("tap:retreat");
        Player.For(0.5, bora);
        bora.Do("tap:check");
        Player.Until(() => bora.Do("state").StartsWith("result:youlose"), "retreated", bora);
    }

    /// <summary>
    /// Ayşe's game, started again, shows the win it is owed with its 530 gold; a second restart after the win was
    /// shown finds the lobby with that gold, paid once.
    /// </summary>
    private static void AssertWinPaidOnReturnOnce(GameServer server, string data, Player opponent, string score = "")
    {
        Player again = Restarted(server, data, opponent);
        Player.Until(() => again.Do("state").StartsWith("result:youwin"), "the win shown on return", Soon, again, opponent);
        Assert.Equal("530", Field(again.Do("state"), "gold"));
        if (score != "")
        {
            Assert.Equal(score, Field(again.Do("state"), "score"));
        }
        again.Do("tap-result");

        Player third = Restarted(server, data, opponent);
        Player.Until(() => third.Do("state").StartsWith("ready"), "lobby ready", Soon, third, opponent);
        Player.For(2, third, opponent);
        Assert.StartsWith("ready", third.Do("state"));
        Assert.Equal("530", Field(third.Do("state"), "gold"));
    }

    /// <summary>The game started again on the same data folder, in the lobby it opens from the menu.</summary>
    private static Player Restarted(GameServer server, string data, params Player[] others)
    {
        var again = new Player(server.Http.ToString(), dataDirectory: data);
        Player[] all = others.Append(again).ToArray();
        Player.Until(() => again.Do("state").StartsWith("menu"), "menu open", all);
        Player.For(0.5, all);
        again.Do("duel");
        return again;
    }

    [Fact]
    public async Task A_game_restarted_mid_question_resumes_its_duel_without_a_second_stake()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var (ayse, bora, data) = Dueling(server);
        ayse.Do("kill");
        Player.For(1, bora);

        Player again = Restarted(server, data, bora);
        Player.Until(() => again.Do("state").StartsWith("duel"), "back in the duel", Soon, again, bora);
        Assert.Equal("470", Field(again.Do("state"), "gold"));
        Assert.Equal("ayse|bora", again.Do("names").ToLowerInvariant());

        Player.Until(() => again.Do("answer").StartsWith("result") && bora.Do("state").StartsWith("result"), "duel over", again, bora);
        Assert.StartsWith("result:youwin", again.Do("state"));
        Assert.Equal("530", Field(again.Do("state"), "gold"));
        Assert.Equal("3:0", Field(again.Do("state"), "score"));
        Assert.StartsWith("result:youlose", bora.Do("state"));
    }

    [Fact]
    public async Task A_win_owed_while_the_game_was_closed_is_paid_in_the_lobby_once()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var (ayse, bora, data) = Dueling(server);
        ayse.Do("kill");
        Retreats(bora);
        AssertWinPaidOnReturnOnce(server, data, bora);
    }

    [Fact]
    public async Task A_win_that_reached_the_socket_of_a_game_killed_before_it_stored_it_is_paid_on_return_once()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var (ayse, bora, data) = Dueling(server);
        // Ayşe's game stops (no frame runs, so it reads and beats no more) while her socket stays up: the server's
        // "youwin" goes into it as into a live one. Then the game is killed before it ever read it.
        Retreats(bora);
        Player.For(1, bora);
        ayse.Do("kill");
        AssertWinPaidOnReturnOnce(server, data, bora);
    }

    [Fact]
    public async Task A_game_killed_right_after_its_deciding_answer_is_paid_its_win_once_on_return()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var (ayse, bora, data) = Dueling(server);
        for (int point = 1; point <= 2; point++)
        {
            Player.Until(() => ayse.Do("answer").Contains($"score={point}:0"), $"point {point}", ayse, bora);
            // The pause, then well past the floor of any answer, so the one deciding answer counts as it is sent.
            Player.For(5, ayse, bora);
        }
        ayse.Do("answer");
        // The server decides the race for Ayşe, whose game dies in the pause after it, before it has paid the win.
        Player.Until(() => Field(bora.Do("state"), "score") == "0:3", "the race decided", ayse, bora);
        Assert.StartsWith("duel", ayse.Do("state"));
        Assert.Equal("470", Field(ayse.Do("state"), "gold"));
        ayse.Do("kill");
        AssertWinPaidOnReturnOnce(server, data, bora, score: "3:0");
    }

    [Fact]
    public async Task After_a_server_restart_mid_question_both_games_are_back_in_the_lobby_with_their_stakes()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var (ayse, bora, data) = Dueling(server);
        Player.Until(() => ayse.Do("answer").Contains("score=1:0") && bora.Do("state").Contains("score=0:1"), "question 1 decided", ayse, bora);
        // The pause after the decided question, then question 2 is open on both boards.
        Player.For(3, ayse, bora);

        server.Kill();
        // A killed server is shown as lost at once, and the board is still there to leave.
        Player.Until(() => Field(ayse.Do("state"), "wifi") == "True" && Field(bora.Do("state"), "wifi") == "True", "the warning", Soon, ayse, bora);
        ayse.Do("answer");
        Player.For(1, ayse, bora);
        Assert.StartsWith("duel", ayse.Do("state"));

        await server.StartAgainAsync();
        var back = Stopwatch.StartNew();
        Player.Until(() => Field(ayse.Do("state"), "msg") == RestartNotice && Field(bora.Do("state"), "msg") == RestartNotice,
            "both told why", Soon, ayse, bora);
        output.WriteLine($"both games back in the lobby {back.Elapsed.TotalSeconds:F1} s after the server");
        foreach (Player p in new[] { ayse, bora })
        {
            string state = p.Do("state");
            Assert.StartsWith("ready", state);
            Assert.Equal("500", Field(state, "gold"));
            p.Do("key:Enter");
        }

        // Given back once: neither a restart of the game nor another notice pays it again.
        Player again = Restarted(server, data, bora);
        Player.Until(() => again.Do("state").StartsWith("ready"), "lobby ready", Soon, again, bora);
        Player.For(2, again, bora);
        Assert.Equal("500", Field(again.Do("state"), "gold"));
        Assert.Equal("", Field(again.Do("state"), "msg"));
    }

    [Fact]
    public async Task A_lobby_left_while_it_connects_greets_the_player_on_the_next_visit()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var ayse = new Player(server.Http.ToString());
        DuelEndToEndTests.Named(ayse, "ayse", ayse);
        ayse.Do("tap:back");
        server.Kill();
        Player.For(0.5, ayse);
        ayse.Do("duel");
        Player.For(3, ayse);
        Assert.StartsWith("status:", ayse.Do("state"));
        ayse.Do("tap:back");
        Player.For(0.5, ayse);
        Assert.StartsWith("menu", ayse.Do("state"));

        await server.StartAgainAsync();
        Player.For(6, ayse);
        ayse.Do("duel");
        Player.Until(() => ayse.Do("state").StartsWith("ready"), "greeted", Soon, ayse);
    }

    [Fact]
    public async Task A_player_in_the_queue_when_the_server_dies_is_told_and_can_go_back()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var ayse = new Player(server.Http.ToString());
        DuelEndToEndTests.Named(ayse, "ayse", ayse);
        ayse.Do("play");
        Player.Until(() => ayse.Do("state").StartsWith("status:Rakip Bekleniyor"), "waiting", ayse);
        server.Kill();
        Player.Until(() => ayse.Do("state").StartsWith("status:Sunucuya Bağlanılıyor"), "told", Soon, ayse);
        ayse.Do("tap:back");
        Player.For(0.5, ayse);
        Assert.StartsWith("menu", ayse.Do("state"));
        Assert.Equal("500", Field(ayse.Do("state"), "gold"));
    }

    [Theory]
    [InlineData(false, "ready", "500", "Berabere  Altınınız İade Edildi")]
    [InlineData(true, "result:youwin", "530", "")]
    public async Task Questions_nobody_answers_in_time_pass_and_the_fifth_ends_the_duel_by_the_score(bool answerFirst, string end, string gold, string message)
    {
        // The computer thinks longer than a question lasts here, so it answers none.
        using GameServer server = await GameServer.StartAsync("--bot-after", "1", "--question-limit", "6", "--answer-floor", "0", "--answer-floor-per-letter", "0");
        var ayse = new Player(server.Http.ToString());
        DuelEndToEndTests.Named(ayse, "ayse", ayse);
        ayse.Do("play");
        Player.Until(() => ayse.Do("state").StartsWith("duel"), "duel started", ayse);
        if (answerFirst)
        {
            Player.Until(() => ayse.Do("answer").Contains("score=1:0"), "question 1 won", ayse);
        }
        Player.Until(() => Field(ayse.Do("state"), "timeup") == "True", "Süre Doldu", ayse);
        Player.Until(() => !ayse.Do("state").StartsWith("duel"), "duel over", ayse);
        string state = ayse.Do("state");
        Assert.StartsWith(end, state);
        Assert.Equal(gold, Field(state, "gold"));
        Assert.Equal(message, Field(state, "msg"));
    }
}
