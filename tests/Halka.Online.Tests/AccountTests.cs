/*
 * Starts headless players against a scripted account service and checks both the queries they send
 * and the state they end in. A player without stored data registers, while a second player on the
 * same data directory finds the stored account and checks in. Tests of the check-in therefore
 * register a first player, change AccountReply, and only then create the second one. Outcomes that
 * must happen are awaited with Player.Until; outcomes that must not happen are looked for after
 * running on with Player.For.
 */
using System.Web;
using static Halka.Online.Tests.Lobby;

namespace Halka.Online.Tests;

/// <summary>The account check at start against a scripted web service: registration, its retries, check-in and updates.</summary>
public sealed class AccountTests
{
    private static string? Value(string query, string name) => HttpUtility.ParseQueryString(query)[name];

    [Fact]
    public async Task A_registered_account_checks_in_with_its_confirmation_as_issued()
    {
        // The confirmation holds characters that mean something in a query string: sent unescaped,
        // the plus would arrive as a space and the ampersand would cut the value short.
        await using var server = new ScriptedServer { AccountReply = _ => "OK;4711;a+b/c&d=e" };
        string data = Directory.CreateTempSubdirectory("halka-account-").FullName;
        var first = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => Field(first.Do("state"), "user") == "4711", "registered", first);
        Assert.StartsWith("4711|a+b/c&d=e|", first.Do("account"));
        string register = Assert.Single(server.AccountQueries);
        Assert.Matches("^Misafir[1-9][0-9]{4}$", Value(register, "p2"));

        // The reply is changed before the second player exists, so its first query already gets a
        // check-in answer.
        server.AccountReply = _ => "OK;1;NO";
        var again = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => server.AccountQueries.Count == 2, "checked in", again);
        string checkIn = server.AccountQueries.Last();
        Assert.Equal("a+b/c&d=e", Value(checkIn, "p3"));
        // The two numbers travel encoded and are compared after DecodeID, unlike the confirmation
        // above, which is compared as text.
        Assert.Equal(2000, Misc.DecodeID(Value(checkIn, "p1")));
        Assert.Equal(4711, Misc.DecodeID(Value(checkIn, "p2")));
    }

    [Fact]
    public async Task A_failed_registration_is_sent_again_a_second_later_with_a_new_guest_name()
    {
        await using var server = new ScriptedServer { AccountReply = _ => null };
        var player = new Player(server.Http.ToString());
        Player.Until(() => server.AccountQueries.Count >= 3, "three attempts", player);
        string?[] names = server.AccountQueries.Select(q => Value(q, "p2")).ToArray();
        Assert.All(names, n => Assert.Matches("^Misafir[0-9]{5}$", n));
        // Failed attempts leave the user at 0. The same player then registers without a restart,
        // because its next retry meets the good reply.
        Assert.Equal("0", Field(player.Do("state"), "user"));
        server.AccountReply = _ => "OK;12;ok";
        Player.Until(() => Field(player.Do("state"), "user") == "12", "registered after the network came back", player);
    }

    /// <summary>
    /// The first reply lacks the confirmation field, the second has an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("OK;4711")]
    [InlineData("OK;x;conf")]
    public async Task A_short_or_broken_registration_reply_stores_nothing_and_is_not_retried(string reply)
    {
        await using var server = new ScriptedServer { AccountReply = _ => reply };
        var player = new Player(server.Http.ToString());
        Player.Until(() => server.AccountQueries.Count == 1, "asked", player);
        // Runs well past the time of a retry, so the single query below means that none was sent.
        Player.For(3, player);
        Assert.Single(server.AccountQueries);
        Assert.Equal("0", Field(player.Do("state"), "user"));
    }

    /// <summary>
    /// The number decides first: 1 offers nothing even with MUST, while 2 offers a forced update
    /// with MUST and an optional one with NO. A reply that is not OK, or whose number does not
    /// parse, offers nothing.
    /// </summary>
    [Theory]
    [InlineData("OK;1;MUST", "")]
    [InlineData("OK;2;MUST", "Yeni Güncelleme Var")]
    [InlineData("OK;2;NO", "Yeni Güncelleme Var  Yüklemek İster Misiniz?")]
    [InlineData("FAIL;9;MUST", "")]
    [InlineData("OK;zwei;MUST", "")]
    public async Task The_check_in_offers_an_update_only_when_the_service_knows_a_newer_version(string reply, string message)
    {
        await using var server = new ScriptedServer();
        string data = Directory.CreateTempSubdirectory("halka-update-").FullName;
        var first = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => Field(first.Do("state"), "user") == "7", "registered", first);
        server.AccountReply = _ => reply;
        var player = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => server.AccountQueries.Count == 2, "checked in", player);
        // Half of the cases expect no message, which cannot be waited for, so the player runs on
        // before the look.
        Player.For(1, player);
        Assert.Equal(message, Field(player.Do("state"), "msg"));
        if (message.Length == 0)
        {
            return;
        }
        bool forced = reply.EndsWith("MUST");
        // This field is True for the optional update and False for the forced one; the field read
        // after the tap is the other way round.
        Assert.Equal(!forced, player.Do("account").Split('|')[3] == "True");
        player.Do("tap:check");
        Player.For(0.5, player);
        string[] account = player.Do("account").Split('|');
        Assert.Equal(forced, account[2] == "True");
        Assert.Equal(BuildSettings.storePage, account[4]);
        // The blocked menu says what to do.
        Assert.Equal(forced, player.Do("notes").Split('|')[6] == "True");
    }

    [Fact]
    public async Task A_server_with_a_minimum_version_above_the_game_forces_the_update()
    {
        using GameServer server = await GameServer.StartAsync("--min-version", "2");
        string data = Directory.CreateTempSubdirectory("halka-update-").FullName;
        var first = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => Field(first.Do("state"), "user") != "0", "registered", first);
        // Only a registered game checks in, so the second start is the one that meets the server's
        // minimum version of 2.
        var player = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => Field(player.Do("state"), "msg") == "Yeni Güncelleme Var", "the forced update", player);
        Assert.Equal("False", player.Do("account").Split('|')[3]);
    }
}
