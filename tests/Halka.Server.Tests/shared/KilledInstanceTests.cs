/*
 * Checks what outlives a server instance that is killed or told to stop. Each test pairs a
 * separate server process, the one that goes down, with an in-process instance that carries on,
 * and the two meet only in PostgreSQL and, for the races, Redis. The race tests take both
 * instances from StartPairAsync and a running race from RaceAcrossAsync, which puts player A on
 * the process and player B on the survivor. From there each test reads the sockets message by
 * message, so a reply has to be taken off before the next one can be asserted.
 */
using Halka.Server.Tests.Support;

using Halka.Server.Tests.Duel;

namespace Halka.Server.Tests.Shared;

/// <summary>Instances that stop or die, as real processes with real signals, beside one that goes on.</summary>
public class KilledInstanceTests
{
    [Fact]
    public async Task An_instance_killed_during_a_burst_of_registrations_loses_none_it_acknowledged()
    {
        var database = AccountStores.Args(AccountStores.Postgres);
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        // Eight tasks add to this at once. An entry goes in only after its whole reply was read
        // and parsed, so it holds nothing the client was not told.
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(int Id, string Confirmation)>();
        await using (var doomed = await ServerProcess.StartAsync(new[]
                     {
                         "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--puzzles", LiveServer.PuzzleFixture,
                         // The burst comes from one address.
                         "--register-limit", "0",
                     }.Concat(database).ToArray()))
        {
            using var http = new HttpClient { BaseAddress = doomed.Http, Timeout = TimeSpan.FromSeconds(15) };
            var register = $"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir12345";
            using var stop = new CancellationTokenSource();
            // Eight loops with one request each in flight, so the kill lands amid open requests.
            // ToArray starts them: Select is lazy, and without it nothing would be sent before the
            // wait below.
            var burst = Enumerable.Range(0, 8).Select(async _ =>
            {
                for (var i = 0; i < 500 && !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        // GetStringAsync throws HttpRequestException on an error status too, so a
                        // refused registration is left out just like one that was cut off.
                        var fields = (await http.GetStringAsync(register, stop.Token)).Split(';');
                        acknowledged.Add((int.Parse(fields[1]), fields[2]));
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        // Cut off by the kill: never acknowledged, so it may or may not exist.
                    }
                }
            }).ToArray();
            await ConnectionTests.WaitUntil(() => acknowledged.Count >= 200);
            // The kill gives the process no chance to finish its work. The loops are stopped only
            // after it has exited, so they are still sending when it dies.
            doomed.Process.Kill();
            await doomed.Process.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(burst);
        }

        // Started only now, with the same database arguments, so it can know these accounts only
        // from what the killed process had already stored.
        await using var survivor = await LiveServer.StartAsync(null, null, database);
        Assert.True(acknowledged.Count >= 200);
        foreach (var (id, confirmation) in acknowledged)
            Assert.Equal("OK;1;NO", await survivor.GetAsync(
                $"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(id)}&p3={confirmation}"));
    }

    [Fact]
    public async Task A_race_whose_instance_was_killed_is_won_by_the_opponent_on_the_other_after_the_window()
    {
        // Only the survivor gets this window; the process is started without it. One second keeps
        // the wait for the win short.
        var (survivor, doomed) = await StartPairAsync(TimeSpan.FromSeconds(1));
        await using (survivor)
        await using (doomed)
        {
            var (a, b, _) = await RaceAcrossAsync(survivor, doomed);
            doomed.Process.Kill();
            Assert.Equal("youwin", await b.NextAsync());
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_win_whose_instance_was_killed_before_the_game_was_heard_is_paid_once_on_the_other()
    {
        // Five minutes is far longer than the test runs, so the win can only come from the retreat
        // and not from A being away.
        var (survivor, doomed) = await StartPairAsync(TimeSpan.FromMinutes(5));
        await using (survivor)
        await using (doomed)
        {
            var (a, b, start) = await RaceAcrossAsync(survivor, doomed);
            var race = start.Split(';')[1];
            await b.SendAsync("retreat");
            // The socket took the win, and the game says nothing on it before its instance dies.
            Assert.Equal("youwin", await a.NextAsync());
            doomed.Process.Kill();
            await doomed.Process.WaitForExitAsync();
            await a.DisposeAsync();

            await using (var back = await survivor.ConnectAsync(a.Account))
            {
                // Nobody answered a question, so all five places are zero. The win itself comes as
                // the separate message after it.
                Assert.Equal($"result;{race};0;0;0;0;0", await back.NextAsync());
                Assert.Equal("youwin", await back.NextAsync());
                // The game beats on over the socket that brought the win: it has it now.
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                await back.SendAsync("beat");
                // Frames on one socket arrive in order, so the reply to this rename shows that the
                // beat sent before it has reached the server as well.
                await back.SendAsync("changename;Geldim");
                Assert.Equal("namechanged", await back.NextAsync());
            }
            await using var later = await survivor.ConnectAsync(a.Account);
            Assert.Equal($"result;{race};0;0;0;0;0", await later.NextAsync());
            // "joined" being the very next message proves that the win was not sent a second time,
            // and that A is free for a new race.
            await later.SendAsync("join;0;tr");
            Assert.Equal("joined", await later.NextAsync());
            await b.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_player_whose_instance_gets_SIGTERM_mid_race_reconnects_to_the_other_and_the_race_ends_correctly()
    {
        // A long window again: A's absence between the two connections must not cost it the race.
        var (survivor, doomed) = await StartPairAsync(TimeSpan.FromMinutes(5));
        await using (survivor)
        await using (doomed)
        {
            var (a, b, start) = await RaceAcrossAsync(survivor, doomed);
            var race = start.Split(';')[1];
            // A result lists the winner of each of the five questions, zero while undecided. With
            // A as 7, B as 9 and race 3, "answer;0;7;3;7;9" brings "result;3;7;0;0;0;0" to both.
            await a.SendAsync($"answer;0;{a.AccountId};{race};{a.AccountId};{b.AccountId}");
            Assert.Equal($"result;{race};{a.AccountId};0;0;0;0", await a.NextAsync());
            Assert.Equal($"result;{race};{a.AccountId};0;0;0;0", await b.NextAsync());

            doomed.Terminate();
            // Unlike a kill, SIGTERM lets the instance close its sockets with a status, which A
            // hears before the process ends with exit code 0.
            Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, await a.ClosedAsync());
            Assert.Equal(0, await doomed.ExitCodeAsync());

            await using var back = await survivor.ConnectAsync(a.Account);
            Assert.StartsWith($"resume;{race};", await back.NextAsync());
            Assert.Equal($"result;{race};{a.AccountId};0;0;0;0", await back.NextAsync());
            // Question 0 was won before the stop, so questions 1 and 2 bring A to three points.
            // That the first point still counts shows the race was kept outside the stopped
            // process.
            for (var q = 1; q < 3; q++)
            {
                await back.SendAsync($"answer;{q};{a.AccountId};{race};{a.AccountId};{b.AccountId}");
                var expected = q == 1 ? $"result;{race};{a.AccountId};{a.AccountId};0;0;0"
                    : $"result;{race};{a.AccountId};{a.AccountId};{a.AccountId};0;0";
                Assert.Equal(expected, await back.NextAsync());
                Assert.Equal(expected, await b.NextAsync());
            }
            // Three points: the race is over, so both may join again.
            await back.SendAsync("join;0;tr");
            Assert.Equal("joined", await back.NextAsync());
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }

    /// <summary>An in-process instance and a process instance sharing PostgreSQL and Redis (the tests', unless <paramref name="args"/> name others).</summary>
    internal static async Task<(LiveServer Survivor, ServerProcess Doomed)> StartPairAsync(TimeSpan window,
        string[]? args = null)
    {
        // One array goes to both instances, since they share a race only with the same database,
        // Redis and key prefix. The prefix is new for each call. A caller's own args replace all
        // of this, so they must name both stores.
        args ??= AccountStores.Args(AccountStores.Postgres).Concat(TestRedis.Args(TestRedis.NewPrefix())).ToArray();
        var survivor = await LiveServer.StartAsync(o => o.ReconnectWindow = window, null, args);
        // Port 0 lets the system pick a free port, so callers must take the address from the Http
        // property.
        var doomed = await ServerProcess.StartAsync(new[]
        {
            "--urls", "http://127.0.0.1:0", "--data-dir", Directory.CreateTempSubdirectory("halka-server-test-").FullName,
            "--puzzles", LiveServer.PuzzleFixture, "--answer-floor", "0", "--answer-floor-per-letter", "0",
        }.Concat(args).ToArray());
        return (survivor, doomed);
    }

    /// <summary>Player A on the process instance, player B on the in-process one, in one race; the start as sent.</summary>
    internal static async Task<(DuelClient A, DuelClient B, string Start)> RaceAcrossAsync(LiveServer survivor, ServerProcess doomed)
    {
        // Registered through the survivor but connected to the process, which works because both
        // read accounts from one database.
        var away = await survivor.RegisterAsync();
        var wsBase = new UriBuilder(doomed.Http) { Scheme = "ws" }.Uri;
        // The survivor builds the duel address with A's credentials; only its path and query are
        // kept and put on the process's host and port.
        var a = await DuelClient.ConnectAsync(new Uri(wsBase, survivor.DuelUri(away.Id, away.Confirmation).PathAndQuery), away);
        Assert.Equal("Welcome", await a.NextAsync());
        await a.SendAsync("changename;Uzakta");
        Assert.Equal("namechanged", await a.NextAsync());
        var b = await survivor.PlayerAsync("Burada");
        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
        var start = await b.NextAsync();
        // Both sides must get the same start, "start;race;id;name;id;name" and so on; callers
        // split it and take the race id from field 1.
        Assert.Equal(start, await a.NextAsync());
        return (a, b, start);
    }
}
