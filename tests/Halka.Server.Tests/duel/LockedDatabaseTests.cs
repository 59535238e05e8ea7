/*
 * Checks that a held write lock on the account database delays just the work that needs the
 * database. Each test starts a live server, opens a WriteLock on its data directory for the length
 * of a using block, and talks to the server meanwhile. What needs a write, a computer opponent or
 * a name change, is read after the block, once the lock is released; what must go on without one
 * is asserted inside it.
 */
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>Another process holds the account database's write lock, as a backup or a second tool would.</summary>
public class LockedDatabaseTests
{
    [Fact]
    public async Task Duels_and_beats_go_on_while_a_computer_opponent_waits_for_the_database()
    {
        await using var server = await LiveServer.StartAsync(o =>
        {
            // With a wait this short, the search for a computer opponent falls inside the locked
            // block below.
            o.BotAfterSeconds = 0.05;
            o.BotMissChance = 1;
        });
        var duel = await DuelPair.BeginAsync(server, "Ayse", "Bora");
        await using var lone = await server.PlayerAsync("Yalniz");

        using (new WriteLock(server.DataDir))
        {
            await lone.SendAsync("join;0;tr");
            Assert.Equal("joined", await lone.NextAsync());
            // Beats come from the same ticks that look for a computer opponent: they must keep coming.
            var beats = lone.Beats;
            await ConnectionTests.WaitUntil(() => lone.Beats >= beats + 3);

            // This pair was dealt its race before the lock was taken, so an answer here needs no
            // new account or name.
            await duel.First.SendAsync(duel.Answer(0, duel.First.AccountId));
            Assert.Equal(duel.Result(duel.First.AccountId, 0, 0, 0, 0), await duel.First.NextAsync());
            Assert.Equal(duel.Result(duel.First.AccountId, 0, 0, 0, 0), await duel.Second.NextAsync());
            Assert.Equal("ok", await server.GetAsync("/healthz"));
        }

        var start = (await lone.NextAsync()).Split(';');
        // Field 1 is dropped because the race's id is not known beforehand; fields 0, 2 and 3
        // remain: the word, the player's id and its name.
        Assert.Equal(new[] { "start", lone.AccountId.ToString(), "Yalniz" }, start[..4].Where((_, i) => i != 1));
        Assert.Equal("Bilgisayar", start[5]);
    }

    [Fact]
    public async Task A_player_whose_computer_opponent_could_not_be_made_stays_queued_and_gets_one_later()
    {
        await using var server = await LiveServer.StartAsync(o =>
        {
            o.BotAfterSeconds = 0.05;
            o.BotMissChance = 1;
            // The wait has to run out while the lock is still held, or the failure this test looks
            // for would not occur.
            o.DatabaseWaitSeconds = 1;
        });
        await using var lone = await server.PlayerAsync("Yalniz");

        using (new WriteLock(server.DataDir))
        {
            await lone.SendAsync("join;0;tr");
            Assert.Equal("joined", await lone.NextAsync());
            await ServerLog.WaitForAsync(server.DataDir, "database is locked");
        }

        // No second join is sent, so a start arriving now shows that the failed attempt left the
        // player in the queue.
        var start = (await lone.NextAsync()).Split(';');
        Assert.Equal("start", start[0]);
        Assert.Equal("Bilgisayar", start[5]);
    }

    [Fact]
    public async Task A_name_change_waiting_for_the_database_holds_up_no_socket()
    {
        await using var server = await LiveServer.StartAsync();
        await using var namer = await server.ConnectAsync(await server.RegisterAsync());
        await using var other = await server.ConnectAsync(await server.RegisterAsync());

        using (new WriteLock(server.DataDir))
        {
            await namer.SendAsync("changename;Kilitli");
            await namer.SendAsync("leave");
            // Replies are read in order: "left" coming first shows that the name change sent
            // before it is still waiting and has not blocked this socket's later messages.
            Assert.Equal("left", await namer.NextAsync());
            await other.SendAsync("leave");
            Assert.Equal("left", await other.NextAsync());
        }

        Assert.Equal("namechanged", await namer.NextAsync());
    }
}
