/*
 * Plays races from scripted server messages and reads the statistics panel after each outcome. The
 * panel's text is played, won and lost, so a loss that later becomes a win moves from 1/0/1 to
 * 1/1/0 and the first figure stays at 1. One test keeps a single game running; the other kills it
 * mid-duel and starts a second on the same data directory, which must still know the open race.
 * InLobby brings a player to the greeted lobby, and Say delivers one message and lets the game
 * handle it.
 */
using System.Diagnostics;
using static Halka.Online.Tests.Lobby;

namespace Halka.Online.Tests;

/// <summary>The statistics panel's duel counts against what the server's history holds: every race once, as it ended.</summary>
public sealed class DuelCountTests
{
    [Fact]
    public async Task A_race_lost_while_the_board_played_and_then_owed_to_us_counts_once_as_a_win()
    {
        await using Lobby lobby = Open();
        lobby.Say(Start());
        lobby.Say("norace;42");
        Assert.StartsWith("result:youlose", lobby.State);
        Assert.Equal("1/0/1", lobby.Player.Do("panel:stats"));
        lobby.Say("youwin");
        Assert.StartsWith("result:youwin", lobby.State);
        Assert.Equal("1/1/0", lobby.Player.Do("panel:stats"));
    }

    [Fact]
    public async Task A_race_that_ended_while_the_game_was_closed_counts_as_lost_and_turns_into_a_win_when_owed()
    {
        await using var server = new ScriptedServer(Me);
        string data = Directory.CreateTempSubdirectory("halka-counts-").FullName;
        Player first = InLobby(server, new Player(server.Http.ToString(), 500, "Ayse", data), 1);
        Say(server, first, Start());
        Assert.StartsWith("duel", first.Do("state"));
        first.Do("kill");
        // The registered game checks in at its next start: no newer version to offer.
        server.AccountReply = _ => "OK;1;NO";

        // The server's connection count includes the killed game's, so this one is number 2.
        Player again = InLobby(server, new Player(server.Http.ToString(), dataDirectory: data), 2);
        Say(server, again, "norace;42");
        Assert.Equal("1/0/1", again.Do("panel:stats"));
        Say(server, again, "youwin");
        Assert.StartsWith("result:youwin", again.Do("state"));
        Assert.Equal("1/1/0", again.Do("panel:stats"));
    }

    private static Player InLobby(ScriptedServer server, Player player, int connection)
    {
        Player.Until(() => Field(player.Do("state"), "user") == Me.ToString(), "registered", player);
        Player.For(0.5, player);
        player.Do("duel");
        Player.Until(() => server.Connections == connection, "connected", player);
        Player.For(1, player);
        Say(server, player, "Welcome");
        return player;
    }

    private static void Say(ScriptedServer server, Player player, string text)
    {
        server.Send(text);
        var clock = Stopwatch.StartNew();
        // Steps of zero game time let the message arrive and be handled without moving the game's
        // timers.
        while (clock.Elapsed.TotalSeconds < 0.3)
        {
            player.Do("step:0");
            Thread.Sleep(5);
        }
    }
}
