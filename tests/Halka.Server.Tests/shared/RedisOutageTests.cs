using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using Halka.Server.Tests.Support;
using Xunit.Abstractions;

namespace Halka.Server.Tests.Shared;

/// <summary>
/// Two instances on a Redis of the test's own that goes away, with and without its data, while players are
/// connected, waiting and racing across the instances. Each run writes its figures to the test's output.
/// </summary>
public class RedisOutageTests
{
    // Longer than a Redis command waits (5 s), so what the instances ask of Redis meanwhile fails rather than waits.
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(7);

    // Races running at once across the two instances in the restart runs.
    private const int Duels = 4;

    private readonly ITestOutputHelper output;

    public RedisOutageTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task A_socket_opened_while_Redis_is_away_is_closed_and_once_back_the_game_reconnects_and_is_paired()
    {
        using var redis = OwnRedis.Start();
        await using var pair = await SharedInstances.StartOnAsync(redis.Address, AccountStores.Args(AccountStores.Postgres));
        var ayse = await pair.First.PlayerAsync("Ayse");
        await ayse.DisposeAsync();
        await pair.OfflineAsync(ayse.AccountId);

        redis.Halt();
        await using var deaf = await pair.First.ConnectAsync(ayse.Account);
        Assert.Equal(WebSocketCloseStatus.InternalServerError, await deaf.ClosedAsync());
        redis.Resume();
        var back = Stopwatch.StartNew();

        await using var again = await AttachedAsync(pair.First, ayse);
        await using var bora = await pair.Second.PlayerAsync("Bora");
        await again.SendAsync("join;0;tr");
        Assert.Equal("joined", await again.NextAsync());
        await bora.SendAsync("join;0;tr");
        Assert.Equal("joined", await bora.NextAsync());
        var start = await bora.NextAsync();
        Assert.StartsWith("start;", start);
        Assert.Equal(start, await again.NextAsync());
        output.WriteLine($"refused while away, paired after the return; time to recover {back.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public async Task Races_lost_with_Redis_data_end_for_all_as_a_restart_and_all_play_new_ones_with_later_ids()
    {
        using var redis = OwnRedis.Start();
        await using var pair = await SharedInstances.StartOnAsync(redis.Address, AccountStores.Args(AccountStores.Postgres));
        var duels = await BeginAsync(pair);
        var players = duels.SelectMany(d => new[] { d.First, d.Second }).ToList();
        // What each heard as it connected, in no race yet.
        foreach (var player in players)
            Assert.Equal("norace;0", await player.NoRaceAsync());
        foreach (var duel in duels)
        {
            await duel.First.SendAsync(duel.Answer(0, duel.First.AccountId));
            Assert.Equal(duel.Result(duel.First.AccountId, 0, 0, 0, 0), await duel.First.NextAsync());
            Assert.Equal(duel.Result(duel.First.AccountId, 0, 0, 0, 0), await duel.Second.NextAsync());
        }

        redis.Halt();
        redis.Resume();
        var back = Stopwatch.StartNew();

        // "norace" with no race of theirs: the game gives the stake back and returns to the lobby.
        foreach (var player in players)
            Assert.Equal("norace;0", await player.NoRaceAsync());
        var recovered = back.Elapsed;
        foreach (var server in new[] { pair.First, pair.Second })
            await ServerLog.WaitForAsync(server.DataDir, "gone from Redis");

        var lastRace = duels.Max(d => d.RaceId);
        foreach (var duel in duels)
        {
            await duel.First.SendAsync("join;0;tr");
            Assert.Equal("joined", await duel.First.NextAsync());
            await duel.Second.SendAsync("join;0;tr");
            Assert.Equal("joined", await duel.Second.NextAsync());
            var start = (await duel.First.NextAsync()).Split(';');
            Assert.Equal(string.Join(';', start), await duel.Second.NextAsync());
            Assert.True(int.Parse(start[1]) > lastRace, $"race {start[1]} after race {lastRace}");
        }
        foreach (var server in new[] { pair.First, pair.Second })
            Assert.Equal(1, ServerLog.Count(server.DataDir, "gone from Redis"));
        output.WriteLine($"races lost with the data {duels.Count}, stakes returned {players.Count} of {players.Count}, "
                         + $"new races {duels.Count} of {duels.Count}; time from the return to the last \"norace\" "
                         + $"{recovered.TotalSeconds:0.0} s");
    }

    [Fact]
    public async Task Through_a_Redis_restart_with_its_data_the_races_go_on_the_repeats_are_no_flood_and_both_hear_each_result()
    {
        using var redis = OwnRedis.Start(persistent: true);
        // A limit the game's repeats and beats of a whole outage would pass at once, were they counted as drained.
        await using var pair = await SharedInstances.StartOnAsync(redis.Address, AccountStores.Args(AccountStores.Postgres),
            o =>
            {
                o.MaxFramesPerSecond = 5;
                o.ReadinessPeriod = TimeSpan.FromSeconds(1);
            });
        var duels = await BeginAsync(pair);

        redis.Halt();
        var away = Stopwatch.StartNew();
        var ready = await pair.First.Http.GetAsync("/healthz/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.StartsWith("redis: failing:", await ready.Content.ReadAsStringAsync());
        // As the game does: each first player answers every second until a result comes, and both beat.
        using var playing = new CancellationTokenSource();
        var games = duels.SelectMany(d => new[]
        {
            PlayAsync(d.First, d.Answer(0, d.First.AccountId), playing.Token), PlayAsync(d.Second, null, playing.Token),
        }).ToArray();
        while (away.Elapsed < Outage)
            await Task.Delay(100);
        redis.Resume();
        var back = Stopwatch.StartNew();

        // Each instance reads its players' races back as its connection returns: that may say again that nothing
        // is decided yet, which the game ignores, before the answer is.
        var heard = duels.Select(d => new List<string> { d.Result(0, 0, 0, 0, 0) }).ToList();
        for (var i = 0; i < duels.Count; i++)
        {
            var first = duels[i].Result(duels[i].First.AccountId, 0, 0, 0, 0);
            Assert.Equal(first, await NewResultAsync(duels[i].First, heard[i]));
            Assert.Equal(first, await NewResultAsync(duels[i].Second, heard[i]));
            heard[i].Add(first);
        }
        var recovered = back.Elapsed;
        playing.Cancel();
        await Task.WhenAll(games);
        Assert.All(duels, d => Assert.True(d.First.IsOpen && d.Second.IsOpen, "a player was cut off"));

        // Each race goes on to its end on both instances.
        for (var i = 0; i < duels.Count; i++)
        {
            var (duel, winners) = (duels[i], new List<int> { duels[i].First.AccountId });
            for (var q = 1; q < 3; q++)
            {
                await duel.First.SendAsync(duel.Answer(q, duel.First.AccountId));
                winners.Add(duel.First.AccountId);
                var expected = duel.Result(winners.Concat(Enumerable.Repeat(0, 5 - winners.Count)).ToArray());
                Assert.Equal(expected, await NewResultAsync(duel.First, heard[i]));
                Assert.Equal(expected, await NewResultAsync(duel.Second, heard[i]));
                heard[i].Add(expected);
            }
        }
        output.WriteLine($"outage {Outage.TotalSeconds:0} s; duels completed {duels.Count} of {duels.Count}, stakes taken "
                         + $"{2 * duels.Count}, results agreeing on both sides {3 * duels.Count} of {3 * duels.Count}, "
                         + $"sockets cut 0; time from the return to every first result on both {recovered.TotalSeconds:0.0} s");
    }

    [Fact]
    public async Task A_player_connected_past_the_life_of_its_mark_is_still_online_to_be_paired_and_to_race()
    {
        await using var pair = await SharedInstances.StartAsync(o => o.ReconnectWindow = TimeSpan.FromSeconds(1));
        // The tests' instances beat every 200 ms: a mark lives a second unless the beats renew it.
        var ayse = await pair.First.PlayerAsync("Ayse");
        await ayse.SendAsync("join;0;tr");
        Assert.Equal("joined", await ayse.NextAsync());
        await Task.Delay(TimeSpan.FromSeconds(3));
        Assert.NotNull(await pair.OnlineForAsync(ayse.AccountId));

        await using var bora = await pair.Second.PlayerAsync("Bora");
        await bora.SendAsync("join;0;tr");
        Assert.Equal("joined", await bora.NextAsync());
        var start = await bora.NextAsync();
        Assert.Equal(start, await ayse.NextAsync());
        var duel = new DuelPair(ayse, bora, start.Split(';'));

        // Past a mark's life and the reconnect window: nobody lost by forfeit.
        await Task.Delay(TimeSpan.FromSeconds(3));
        await bora.SendAsync(duel.Answer(0, bora.AccountId));
        Assert.Equal(duel.Result(bora.AccountId, 0, 0, 0, 0), await ayse.NextAsync());
        Assert.Equal(duel.Result(bora.AccountId, 0, 0, 0, 0), await bora.NextAsync());
        await ayse.DisposeAsync();
    }

    [Fact]
    public async Task An_instance_killed_while_Redis_restarts_loses_its_player_the_race_by_the_window_and_the_winner_is_paid_once()
    {
        using var redis = OwnRedis.Start(persistent: true);
        var args = AccountStores.Args(AccountStores.Postgres)
            .Concat(new[] { "--redis", redis.Address, "--redis-prefix", TestRedis.NewPrefix() }).ToArray();
        var (survivor, doomed) = await KilledInstanceTests.StartPairAsync(TimeSpan.FromSeconds(2), args);
        await using (survivor)
        await using (doomed)
        {
            var (a, b, start) = await KilledInstanceTests.RaceAcrossAsync(survivor, doomed);
            var race = start.Split(';')[1];
            await a.SendAsync($"answer;0;{a.AccountId};{race};{a.AccountId};{b.AccountId}");
            var result = $"result;{race};{a.AccountId};0;0;0;0";
            Assert.Equal(result, await b.NextAsync());

            doomed.Process.Kill();
            redis.Halt();
            redis.Resume();
            var back = Stopwatch.StartNew();

            // The survivor may say the result again as its channels come back; then the win.
            string next;
            while ((next = await b.NextAsync()) != "youwin")
                Assert.Equal(result, next);
            var recovered = back.Elapsed;
            // As the game does, the winner goes on beating on the socket that brought the win, which takes it.
            await Task.Delay(TimeSpan.FromSeconds(1.2));
            await b.SendAsync("beat");
            // Heard at the next tick, every 20 ms; the margin is for a busy machine.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            await b.DisposeAsync();
            await a.DisposeAsync();

            await using var winner = await survivor.ConnectAsync(b.Account);
            Assert.Equal(result, await winner.NextAsync());
            Assert.Equal($"norace;{race}", await winner.NoRaceAsync());
            await using var loser = await survivor.ConnectAsync(a.Account);
            Assert.Equal(result, await loser.NextAsync());
            Assert.Equal($"norace;{race}", await loser.NoRaceAsync());
            Assert.False(winner.TryNext(out var late), $"the winner heard {late} again");
            output.WriteLine($"wins paid 1 of 1, time from the return to the win {recovered.TotalSeconds:0.0} s");
        }
    }

    /// <summary>Races between a player on the first instance and one on the second, each a new pair.</summary>
    private static async Task<List<DuelPair>> BeginAsync(SharedInstances pair)
    {
        var duels = new List<DuelPair>();
        for (var i = 0; i < Duels; i++)
            duels.Add(await DuelPair.BeginAsync(pair.First, pair.Second, $"Ayse{i}", $"Bora{i}"));
        return duels;
    }

    /// <summary>The next result that is none of <paramref name="heard"/>, which may come again (a repeat's, a replay).</summary>
    private static async Task<string> NewResultAsync(DuelClient player, List<string> heard)
    {
        while (true)
        {
            var result = await player.WaitForAsync("result;");
            if (!heard.Contains(result))
                return result;
        }
    }

    /// <summary>Connects as the game does, again after every refusal, until the socket is attached (its "norace" came).</summary>
    private static async Task<DuelClient> AttachedAsync(LiveServer server, DuelClient player)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            var client = await server.ConnectAsync(player.Account);
            var attached = client.NoRaceAsync();
            if (await Task.WhenAny(attached, client.ClosedAsync()) == attached && client.IsOpen)
                return client;
            await client.DisposeAsync();
            if (limit.Elapsed > DuelClient.SafetyLimit)
                throw new TimeoutException("the socket was never attached");
            await Task.Delay(500);
        }
    }

    /// <summary>The game on the board: its beat every 0.9 s, and its answer (when it has one) every second.</summary>
    private static async Task PlayAsync(DuelClient player, string? answer, CancellationToken stop)
    {
        var sinceAnswer = Stopwatch.StartNew();
        try
        {
            if (answer != null)
                await player.SendAsync(answer);
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(900, stop);
                await player.SendAsync("beat");
                if (answer != null && sinceAnswer.ElapsedMilliseconds >= 1000)
                {
                    await player.SendAsync(answer);
                    sinceAnswer.Restart();
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Done playing.
        }
    }
}
