/*
 * Plays full duels through the headless players' text commands and checks the state text they
 * return. Named takes a fresh player from registration to the ready lobby, and has to finish
 * before play is sent. The players handed to Player.Until and Player.For are the ones kept running
 * during the wait, so a test with two passes both, even when it waits for one.
 */
namespace Halka.Online.Tests;

/// <summary>Whole duels against the real game server on loopback, with headless games as the players.</summary>
public sealed class DuelEndToEndTests
{
    /// <summary>
    /// Reads one value out of text such as "duel|gold=470|score=1:0", giving 470 for gold. Parts
    /// without an equals sign are skipped, a value may contain further ones, and a missing name
    /// throws.
    /// </summary>
    private static string Field(string state, string name) =>
        state.Split('|').Select(f => f.Split('=', 2)).Where(f => f.Length == 2 && f[0] == name).Select(f => f[1]).First();

    /// <summary>Registers, opens the lobby, chooses a name and dismisses the stake's explanation.</summary>
    internal static void Named(Player p, string name, params Player[] all)
    {
        Player.Until(() => Field(p.Do("state"), "user") != "0", "registered", all);
        Player.Until(() => p.Do("state").StartsWith("menu"), "menu open", all);
        Thread.Sleep(10);
        p.Do("duel");
        Player.Until(() => p.Do("state").StartsWith("naming"), "naming", all);
        p.Do("type:" + name);
        p.Do("key:Enter");
        Player.Until(() => Field(p.Do("state"), "msg").StartsWith("Her Karşılaşma"), "name accepted", all);
        p.Do("key:Enter");
        Player.Until(() => p.Do("state").StartsWith("ready"), "ready", all);
        Player.For(1.2, all);
    }

    [Fact]
    public async Task One_player_plays_a_whole_duel_against_the_computer()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "1");
        var ayse = new Player(server.Http.ToString());
        Named(ayse, "ayse", ayse);
        ayse.Do("play");
        Player.Until(() => ayse.Do("state").StartsWith("duel"), "duel started", ayse);
        // The stake of 30 has left the starting 500; a win later pays back 60, which makes 530.
        Assert.Equal("470", Field(ayse.Do("state"), "gold"));
        // The condition does the playing: each check sends another answer until the state it
        // returns is a result.
        Player.Until(() => ayse.Do("answer").StartsWith("result"), "duel over", ayse);
        string end = ayse.Do("state");
        int gold = int.Parse(Field(end, "gold"));
        // The computer may win, so either ending passes as long as the gold fits it.
        Assert.True(end.StartsWith("result:youwin") ? gold == 530 : gold == 470, end);
    }

    [Fact]
    public async Task Two_players_duel_to_the_end_and_both_see_the_same_result()
    {
        using GameServer server = await GameServer.StartAsync("--bot-after", "0");
        var ayse = new Player(server.Http.ToString());
        var bora = new Player(server.Http.ToString());
        Named(ayse, "ayse", ayse, bora);
        Named(bora, "bora", ayse, bora);
        ayse.Do("play");
        bora.Do("play");
        Player.Until(() => ayse.Do("state").StartsWith("duel") && bora.Do("state").StartsWith("duel"), "both in the duel", ayse, bora);
        // Each board names its own player first, which also shows that the two met each other.
        Assert.Equal("ayse|bora", ayse.Do("names").ToLowerInvariant());
        Assert.Equal("bora|ayse", bora.Do("names").ToLowerInvariant());
        // Only ayse answers while bora is just watched, which is what makes 3:0 certain.
        Player.Until(() => ayse.Do("answer").StartsWith("result") && bora.Do("state").StartsWith("result"), "duel over", ayse, bora);
        string won = ayse.Do("state");
        string lost = bora.Do("state");
        Assert.StartsWith("result:youwin", won);
        Assert.StartsWith("result:youlose", lost);
        Assert.Equal("3:0", Field(won, "score"));
        Assert.Equal("0:3", Field(lost, "score"));
        Assert.Equal("530", Field(won, "gold"));
        Assert.Equal("470", Field(lost, "gold"));
    }
}
