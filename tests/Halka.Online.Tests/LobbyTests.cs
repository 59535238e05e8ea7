/*
 * Checks the lobby's way from choosing a name, through the queue, to the start of a duel, with the
 * test playing the server's part. Each step is a pair: the player acts and the message sent is
 * checked, then the test says the server's reply and the new state is checked. The state string
 * begins with the phase ("naming", "ready", "status:", "duel", "menu") and its named fields are
 * read with Field. Lobby.Open prepares a connected player, except in the last test, which needs a
 * server that refuses from the beginning.
 */
using static Halka.Online.Tests.Lobby;

namespace Halka.Online.Tests;

public sealed class LobbyTests
{
    [Fact]
    public async Task A_new_player_chooses_a_nickname_that_is_checked_and_may_be_refused()
    {
        await using Lobby lobby = Open(name: "");
        Assert.StartsWith("naming", lobby.State);
        lobby.Player.Do("type:ab");
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        Assert.Equal("İsim Çok Kısa", Field(lobby.State, "msg"));
        // Enter closes the message, and what was typed stays, so the "c" below makes "Abc".
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        lobby.Player.Do("type:c");
        lobby.Player.Do("key:Enter");
        lobby.Settle();
        Assert.Equal("changename;Abc", lobby.Sent().Last());
        Assert.StartsWith("False|Abc", lobby.Player.Do("keyboard"));
        // While the server's verdict is awaited the keyboard is shut, and the typed x must change
        // nothing.
        lobby.Player.Do("type:x");
        Assert.StartsWith("False|Abc", lobby.Player.Do("keyboard"));

        lobby.Say("namerejected");
        lobby.Run(0.4);
        Assert.Equal("Bu İsim Kabul Edilmedi  Lütfen Başka Deneyiniz", Field(lobby.State, "msg"));
        // A refusal opens the keyboard again with the name kept, so one more letter gives "Abcd".
        Assert.StartsWith("True", lobby.Player.Do("keyboard"));
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        lobby.Player.Do("type:d");
        lobby.Player.Do("key:Enter");
        lobby.Settle();
        Assert.Equal("changename;Abcd", lobby.Sent().Last());
        lobby.Say("namechanged");
        lobby.Run(0.4);
        Assert.StartsWith("Her Karşılaşma 30 Altın", Field(lobby.State, "msg"));
        Assert.Equal("False|Abcd|Abcd", lobby.Player.Do("keyboard"));
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        Assert.StartsWith("ready", lobby.State);
    }

    /// <summary>
    /// "ab " has three characters but counts as two, so it is refused in the game and nothing is
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("ab ", "", "İsim Çok Kısa")]
    [InlineData("abc ", "changename;Abc", "")]
    public async Task A_name_is_checked_and_sent_without_the_space_after_its_last_word(string typed, string sent, string message)
    {
        await using Lobby lobby = Open(name: "");
        lobby.Player.Do("type:" + typed);
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        Assert.Equal(message, Field(lobby.State, "msg"));
        Assert.Equal(sent, lobby.Sent().LastOrDefault() ?? "");
        if (sent.Length > 0)
        {
            lobby.Say("namechanged");
            // The typed text keeps its trailing space, while the accepted name is the one sent
            // without it.
            Assert.Equal("False|Abc |Abc", lobby.Player.Do("keyboard"));
        }
    }

    [Fact]
    public async Task A_queue_lost_with_the_server_says_so_and_opens_the_way_back_which_stays_after_the_reconnect()
    {
        await using Lobby lobby = Open();
        lobby.Player.Do("play");
        lobby.Say("joined");
        Assert.StartsWith("False|True", lobby.Player.Do("notes"));
        // Refusing comes before the abort, or the game could reconnect at once and the lost state
        // would not last long enough to be seen.
        lobby.Server.Refuse = true;
        lobby.Server.Current.Abort();
        lobby.Run(3);
        // The game hears the aborted socket on its own thread; on a busy machine that can come after the three seconds.
        Player.Until(() => lobby.State.Split('|')[0] == "status:Sunucuya Bağlanılıyor", "the lost queue said", lobby.Player);
        Assert.StartsWith("True|False", lobby.Player.Do("notes"));

        lobby.Server.Refuse = false;
        // The count includes the first connection, so 2 means one reconnect.
        Player.Until(() => lobby.Server.Connections == 2, "reconnected", lobby.Player);
        lobby.Say("Welcome");
        // The lost place in the queue is not taken up again: the player is back at "ready".
        Assert.StartsWith("ready", lobby.State);
        Assert.StartsWith("True|False", lobby.Player.Do("notes"));
    }

    /// <summary>
    /// 29 and 30 lie on either side of the stake, so having exactly the stake is enough.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public async Task Joining_needs_the_stake_and_sends_exactly_join(int gold, bool joins)
    {
        await using Lobby lobby = Open(gold);
        Assert.StartsWith("ready", lobby.State);
        lobby.Player.Do("play");
        lobby.Settle();
        if (!joins)
        {
            Assert.Equal("Yeterli Altınınız Yok", Field(lobby.State, "msg"));
            Assert.Empty(lobby.Sent());
            return;
        }
        Assert.Equal(new[] { "join;0;tr" }, lobby.Sent());
        Assert.Equal("status:...", lobby.State.Split('|')[0]);
        lobby.Say("joined");
        Assert.Equal("status:Rakip Bekleniyor", lobby.State.Split('|')[0]);
        lobby.Run(3);
        // A waiting player reports "still" about once a second; 2 to 4 allows for timing around
        // the three seconds.
        Assert.InRange(lobby.Server.Received.Count(t => t == "still"), 2, 4);
        lobby.Player.Do("tap:cancel");
        lobby.Settle();
        Assert.Equal("leave", lobby.Sent().Last());
        lobby.Say("left");
        Assert.StartsWith("ready", lobby.State);
    }

    /// <summary>
    /// The server may name either player first, and the expected names are the same both times.
    /// </summary>
    [Theory]
    [InlineData(true, "Ayse|Bora")]
    [InlineData(false, "Ayse|Bora")]
    public async Task The_start_takes_the_stake_once_and_puts_our_name_on_the_left(bool meFirst, string names)
    {
        await using Lobby lobby = Open(30);
        lobby.Player.Do("play");
        lobby.Say("joined");
        lobby.Say(Start(meFirst));
        string state = lobby.State;
        Assert.StartsWith("duel", state);
        Assert.Equal("0", Field(state, "gold"));
        Assert.Equal("KEDİ", Field(state, "answer"));
        Assert.Equal(names, lobby.Player.Do("names"));
        // A repeated start must not charge again; a second stake would take the gold from 0 to
        // −30.
        lobby.Say(Start(meFirst));
        Assert.Equal("0", Field(lobby.State, "gold"));
    }

    [Fact]
    public async Task Back_while_still_connecting_leaves_at_once_and_the_late_connection_is_closed()
    {
        // Refuses from the start, so the first attempt to connect cannot succeed before the player
        // goes back.
        var server = new ScriptedServer(Me) { Refuse = true };
        await using ScriptedServer _ = server;
        var player = new Player(server.Http.ToString(), 500, "Ayse");
        Player.Until(() => Field(player.Do("state"), "user") == Me.ToString(), "registered", player);
        Player.For(0.6, player);
        player.Do("duel");
        Assert.Equal("status:Sunucuya Bağlanılıyor", player.Do("state").Split('|')[0]);
        Player.For(1.5, player);
        Assert.Equal("status:Sunucuya Ulaşılamıyor\nTekrar Deneniyor", player.Do("state").Split('|')[0]);
        player.Do("tap:back");
        Assert.StartsWith("menu", player.Do("state"));
        server.Refuse = false;
        // Time enough for a retry still under way to get through now that the server accepts; it
        // must not pull the player out of the menu.
        Player.For(4, player);
        Assert.StartsWith("menu", player.Do("state"));
    }
}
