using System.Text;
using Halka.Server.Accounts;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// What a player has won while its socket went away at the very moment it was told: the win must wait for its next
/// connection, in this process alone as across instances.
/// </summary>
public class OwedWinTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_win_sent_to_a_closing_socket_reaches_the_next_connection_once(Hub hub)
    {
        // The server has closed the socket (for an oversized message, as it would for a silent or flooding one) and
        // waits for the peer's close: the player is still held, but nothing more reaches it.
        // A long grace keeps the closing socket held until the test lets it go.
        await using var sides = await DuelSides.StartAsync(hub, o => o.CloseGrace = TimeSpan.FromMinutes(5));
        var (here, there) = (sides.Here, sides.There);

        var raw = await RaceOnRawSocketAsync(here, there);
        using var closing = raw.Socket;
        await using var opponent = raw.Opponent;
        var (account, race) = (raw.Account, raw.Race);

        await closing.SendAsync(RawSocket.Text, new byte[5000]);
        Assert.Equal("close 1009", await closing.NextAsync());
        var passed = hub == Hub.Shared ? await sides.Shared.HeardAsync(account.Id, "youwin") : Task.CompletedTask;
        await opponent.SendAsync("retreat");
        await opponent.SendAsync("join;0;tr");
        Assert.Equal("joined", await opponent.NextAsync());
        await passed;
        closing.Dispose();

        await TakenOnceAsync(here, there, account, race);
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_win_sent_to_a_socket_that_died_unnoticed_reaches_the_next_connection_and_is_taken_once(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var (here, there) = (sides.Here, sides.There);
        var raw = await RaceOnRawSocketAsync(here, there);
        using var dead = raw.Socket;
        await using var opponent = raw.Opponent;
        var (account, race) = (raw.Account, raw.Race);

        // From here the socket neither reads nor writes, as behind a NAT that forgot it: the server's sends into it
        // still succeed, and nothing tells the server it is gone before its silence limit.
        var passed = hub == Hub.Shared ? await sides.Shared.HeardAsync(account.Id, "youwin") : Task.CompletedTask;
        await opponent.SendAsync("retreat");
        await opponent.SendAsync("join;0;tr");
        Assert.Equal("joined", await opponent.NextAsync());
        await passed;

        await TakenOnceAsync(here, there, account, race);
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_win_whose_game_plays_on_into_a_new_race_is_not_paid_again_on_another_connection(Hub hub)
    {
        // The clock stands still, so the game is never heard a second after its win: only the new race shows it
        // has the win. The beats (and the marks online they renew) are a long way off.
        var clock = new FakeTimeProvider();
        await using var sides = await DuelSides.StartAsync(hub, o => o.BeatInterval = TimeSpan.FromMinutes(1), clock);
        var (here, there) = (sides.Here, sides.There);
        var duel = await DuelPair.BeginAsync(here, there, "Ayse", "Bora");
        var a = duel.First;
        await duel.Second.SendAsync("retreat");
        Assert.Equal("youwin", await a.NextAsync());

        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        await using var next = await there.PlayerAsync("Cem");
        await next.SendAsync("join;0;tr");
        Assert.Equal("joined", await next.NextAsync());
        var race = (await a.NextAsync()).Split(';')[1];
        Assert.NotEqual(duel.RaceId.ToString(), race);
        if (hub == Hub.Shared)
            await sides.Shared.NotOwedAsync(a.AccountId);
        a.Drop();

        await using var back = await there.ConnectAsync(a.Account);
        Assert.StartsWith($"resume;{race};", await back.NextAsync());
        Assert.Equal($"result;{race};0;0;0;0;0", await back.NextAsync());
        await back.SendAsync("changename;Ayse");
        Assert.Equal("namechanged", await back.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_gone_at_its_deciding_answer_hears_its_win_after_the_window(Hub hub)
    {
        var window = TimeSpan.FromMilliseconds(300);
        await using var sides = await DuelSides.StartAsync(hub, o => o.ReconnectWindow = window);
        var (here, there) = (sides.Here, sides.There);
        var duel = await DuelPair.BeginAsync(here, there, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        for (var q = 0; q < 2; q++)
        {
            await a.SendAsync(duel.Answer(q, a.AccountId));
            Assert.Equal(await a.NextAsync(), await b.NextAsync());
        }

        await a.SendAsync(duel.Answer(2, a.AccountId));
        a.Drop();
        var final = duel.Result(a.AccountId, a.AccountId, a.AccountId, 0, 0);
        Assert.Equal(final, await b.NextAsync());
        // Well past the window: the race is over, so nothing ends it, but the player has not heard how.
        await Task.Delay(window * 5);

        await using var back = await there.ConnectAsync(a.Account);
        Assert.Equal(final, await back.NextAsync());
    }

    /// <summary>A player on a raw socket (so the test decides what it reads and writes) dealt a race against Bora.</summary>
    private static async Task<(Registration Account, RawSocket Socket, DuelClient Opponent, string Race)> RaceOnRawSocketAsync(
        LiveServer here, LiveServer there)
    {
        var account = await here.RegisterAsync();
        var socket = await RawSocket.ConnectAsync(here.DuelUri(account.Id, account.Confirmation));
        Assert.Equal("Welcome", await socket.NextAsync());
        Assert.Equal("norace;0", await socket.NextAsync());
        foreach (var (send, reply) in new[] { ("changename;Ayse", "namechanged"), ("join;0;tr", "joined") })
        {
            await socket.SendAsync(RawSocket.Text, Encoding.UTF8.GetBytes(send));
            Assert.Equal(reply, await socket.NextAsync());
        }
        var opponent = await there.PlayerAsync("Bora");
        await opponent.SendAsync("join;0;tr");
        Assert.Equal("joined", await opponent.NextAsync());
        var race = (await opponent.NextAsync()).Split(';')[1];
        Assert.StartsWith($"start;{race};", await socket.NextAsync());
        return (account, socket, opponent, race);
    }

    /// <summary>
    /// The next connection hears the race's end and its win; the game talks on over it a second later, so it has taken
    /// the win, and a later connection hears the end but is not paid again.
    /// </summary>
    private static async Task TakenOnceAsync(LiveServer here, LiveServer there, Registration account, string race)
    {
        await using (var back = await there.ConnectAsync(account))
        {
            Assert.Equal($"result;{race};0;0;0;0;0", await back.NextAsync());
            Assert.Equal("youwin", await back.NextAsync());
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            await back.SendAsync("beat");
        }
        await using var later = await here.ConnectAsync(account);
        Assert.Equal($"result;{race};0;0;0;0;0", await later.NextAsync());
        await later.SendAsync("join;0;tr");
        Assert.Equal("joined", await later.NextAsync());
    }
}
