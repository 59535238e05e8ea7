using Halka.Server.Duel;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// What one process keeps of its accounts stays bounded: a player who went away is remembered for its reconnect
/// window, and one who raced for as long as a race is kept, and then forgotten with its fair-play marks; the tick
/// walks only those who are here or may come back within their window.
/// </summary>
public class HubStateTests
{
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Accounts_gone_for_long_are_forgotten_and_the_tick_walks_only_those_here()
    {
        var clock = new FakeTimeProvider();
        await using var server = await LiveServer.StartWithClockAsync(clock, o => o.ReconnectWindow = Window, null);
        var hub = (DuelHub)server.App.Services.GetRequiredService<IDuelHub>();
        // One who never races, three duels each decided by one answer and a retreat.
        var idle = await server.ConnectAsync(await server.RegisterAsync());
        var duels = new List<DuelPair>();
        for (var i = 0; i < 3; i++)
        {
            var duel = await DuelPair.BeginAsync(server, $"Ayse{i}", $"Bora{i}");
            await duel.First.SendAsync(duel.Answer(0, duel.First.AccountId));
            Assert.Equal(duel.Result(duel.First.AccountId, 0, 0, 0, 0), await duel.Second.NextAsync());
            await duel.Second.SendAsync("retreat");
            Assert.Equal("youwin", await duel.First.WaitForAsync("youwin"));
            duels.Add(duel);
        }
        Assert.Equal((7, 7, 7, 3), hub.Held);

        await idle.DisposeAsync();
        foreach (var duel in duels)
        {
            await duel.First.DisposeAsync();
            await duel.Second.DisposeAsync();
        }
        await ConnectionTests.WaitUntil(() => hub.Held.Connected == 0);

        // Past the window: the one who never raced is forgotten, the racers are remembered but no longer walked.
        clock.Advance(Window);
        await ConnectionTests.WaitUntil(() => hub.Held.Walked == 0);
        Assert.Equal((6, 0, 0, 3), hub.Held);

        // One comes back within the hour and hears how its race ended, then goes again.
        var first = duels[0];
        await using (var back = await server.ConnectAsync(first.First.Account))
        {
            Assert.Equal(first.Result(first.First.AccountId, 0, 0, 0, 0), await back.NextAsync());
            Assert.Equal(1, hub.Held.Connected);
        }
        await ConnectionTests.WaitUntil(() => hub.Held.Connected == 0);

        // An hour on, everyone else is forgotten with their marks; the one who came back is kept from its own return.
        clock.Advance(Race.Kept - Window);
        await ConnectionTests.WaitUntil(() => hub.Held.Known == 1);
        Assert.Equal((1, 0, 0, 1), hub.Held);
        clock.Advance(Window);
        await ConnectionTests.WaitUntil(() => hub.Held.Known == 0);
        Assert.Equal((0, 0, 0, 0), hub.Held);

        await using var late = await server.ConnectAsync(duels[1].Second.Account);
        Assert.Equal("norace;0", await late.NoRaceAsync());
    }

    [Fact]
    public async Task An_account_that_reconnects_while_its_old_sockets_close_is_walked_once_on_its_newest()
    {
        var clock = new FakeTimeProvider();
        var beat = TimeSpan.FromSeconds(5);
        await using var server = await LiveServer.StartWithClockAsync(clock, o =>
        {
            o.BeatInterval = beat;
            o.SilenceLimit = beat * 10;
        }, null);
        var hub = (DuelHub)server.App.Services.GetRequiredService<IDuelHub>();
        await using var other = await server.ConnectAsync(await server.RegisterAsync());
        var account = await server.RegisterAsync();

        // Each return replaces the socket before it, whose close runs while the next one comes.
        var replaced = new List<DuelClient>();
        var newest = await server.ConnectAsync(account);
        for (var i = 0; i < 4; i++)
        {
            replaced.Add(newest);
            newest = await server.ConnectAsync(account);
        }
        await using (newest)
        {
            foreach (var old in replaced)
            {
                Assert.NotNull(await old.ClosedAsync());
                await old.DisposeAsync();
            }
            await ConnectionTests.WaitUntil(() => hub.Held.Connected == 2);
            Assert.Equal((2, 2, 2), (hub.Held.Known, hub.Held.Walked, hub.Held.Connected));

            // The tick walks the newest socket: it gets its beats, as the other player does.
            clock.Advance(beat);
            await ConnectionTests.WaitUntil(() => newest.Beats >= 1 && other.Beats >= 1);
            clock.Advance(beat);
            await ConnectionTests.WaitUntil(() => newest.Beats >= 2 && other.Beats >= 2);
            Assert.Equal((2, 2), (newest.Beats, other.Beats));
        }
        await ConnectionTests.WaitUntil(() => hub.Held.Connected == 1);
        Assert.Equal((2, 1), (hub.Held.Walked, hub.Held.Connected));
    }
}
