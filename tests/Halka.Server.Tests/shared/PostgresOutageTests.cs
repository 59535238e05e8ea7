/*
 * Halts PostgreSQL under two running instances and checks that registrations and a race come
 * through it. Four loops register accounts on both instances the whole time, while the test body
 * halts the database, plays two questions of the race, resumes it, plays the last and then asks
 * for every acknowledged account. The loops and the body share the bag, the refusal count, the
 * clock started at the return and the first time measured on it, hence the concurrent bag and the
 * Interlocked calls. The database belongs to this test alone, so halting it disturbs no other.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Halka.Server.Accounts;
using Halka.Server.Tests.Duel;
using Halka.Server.Tests.Support;
using Xunit.Abstractions;

namespace Halka.Server.Tests.Shared;

/// <summary>
/// Two instances whose PostgreSQL stops for ten seconds while games register on both and two players race across
/// them; its figures go to the test's output.
/// </summary>
public class PostgresOutageTests
{
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(10);

    private readonly ITestOutputHelper output;

    public PostgresOutageTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task Ten_seconds_without_PostgreSQL_lose_no_acknowledged_registration_and_leave_the_race_running()
    {
        using var postgres = OwnPostgres.Start();
        await using var pair = await SharedInstances.StartOnAsync(TestRedisAddress(), new[] { "--database", postgres.ConnectionString },
            o => o.ReadinessPeriod = TimeSpan.FromSeconds(1));
        var duel = await DuelPair.BeginAsync(pair.First, pair.Second, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        var acknowledged = new ConcurrentBag<Registration>();
        var refused = 0;
        // Milliseconds from the return to the first registration after it; zero means none yet,
        // which the wait further down relies on.
        long firstAfterReturn = 0;
        var back = new Stopwatch();
        using var stop = new CancellationTokenSource();
        // Games registering on both instances, each sending again a second after a 503, as the game does.
        var games = Enumerable.Range(0, 4).Select(async g =>
        {
            // Loops 0 and 2 use the first instance, 1 and 3 the second.
            var server = g % 2 == 0 ? pair.First : pair.Second;
            while (!stop.IsCancellationRequested)
            {
                var reply = await server.Http.GetAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir{10000 + g}");
                if (reply.StatusCode == HttpStatusCode.ServiceUnavailable)
                {
                    Interlocked.Increment(ref refused);
                    await Task.Delay(1000);
                    continue;
                }
                var fields = (await reply.Content.ReadAsStringAsync()).Split(';');
                // A failed assert here ends only this loop; it surfaces when the loops are awaited
                // at the end.
                Assert.Equal("OK", fields[0]);
                acknowledged.Add(new Registration(int.Parse(fields[1]), fields[2]));
                // Writes only while the value is still zero, so the earliest reply stays: 1400 and
                // then 1450 leaves 1400. A reply within the first millisecond would write zero and
                // leave the place to the next one.
                if (back.IsRunning)
                    Interlocked.CompareExchange(ref firstAfterReturn, back.ElapsedMilliseconds, 0);
            }
        }).ToArray();
        await ConnectionTests.WaitUntil(() => acknowledged.Count >= 20);

        // Counted before the halt, so the later difference also takes in replies that came while
        // the halt was under way.
        var atHalt = acknowledged.Count;
        postgres.Halt();
        var away = Stopwatch.StartNew();
        foreach (var server in new[] { pair.First, pair.Second })
        {
            var ready = await server.Http.GetAsync("/healthz/ready");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.StartsWith("database: failing:", await ready.Content.ReadAsStringAsync());
        }
        // The race needs no database: it goes on, decided alike on both instances.
        for (var q = 0; q < 2; q++)
        {
            await a.SendAsync(duel.Answer(q, a.AccountId));
            var expected = q == 0 ? duel.Result(a.AccountId, 0, 0, 0, 0) : duel.Result(a.AccountId, a.AccountId, 0, 0, 0);
            Assert.Equal(expected, await a.NextAsync());
            Assert.Equal(expected, await b.NextAsync());
        }
        // The readiness checks and the two questions above count towards the ten seconds; this
        // waits out only the rest.
        while (away.Elapsed < Outage)
            await Task.Delay(100);
        var duringOutage = acknowledged.Count - atHalt;
        postgres.Resume();
        // Starting the clock is also the signal to the loops, which look at IsRunning to tell that
        // the database is back.
        back.Start();

        await ConnectionTests.WaitUntil(() => Interlocked.Read(ref firstAfterReturn) != 0);
        await a.SendAsync(duel.Answer(2, a.AccountId));
        var last = duel.Result(a.AccountId, a.AccountId, a.AccountId, 0, 0);
        Assert.Equal(last, await a.NextAsync());
        Assert.Equal(last, await b.NextAsync());
        // The token is only looked at between requests, so each loop finishes the one it is in and
        // records it. Awaiting them before the bag is read means no late entry is missed.
        stop.Cancel();
        await Task.WhenAll(games);

        foreach (var server in new[] { pair.First, pair.Second })
            Assert.Equal("ok", await server.GetAsync("/healthz/ready"));
        // All are asked of the second instance, though half the loops registered on the first, so
        // the answers have to come through the shared database.
        foreach (var account in acknowledged)
            Assert.Equal("OK;1;NO", await pair.Second.GetAsync(
                $"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(account.Id)}&p3={account.Confirmation}"));
        // Names work again too, and so does a new duel socket.
        await using var later = await pair.First.PlayerAsync("Cem");
        output.WriteLine($"outage {Outage.TotalSeconds:0} s; registrations acknowledged {acknowledged.Count} (all there "
                         + $"afterwards), acknowledged after the stop was asked for {duringOutage}, refused with 503 "
                         + $"{refused}; duels completed 1 of 1, results agreeing on both; time to the first "
                         + $"registration after the return {firstAfterReturn / 1000.0:0.0} s");
    }

    private static string TestRedisAddress()
    {
        // The arguments come as option and value in turn, so index 1 is the Redis address. The
        // prefix made here is not passed on.
        var args = TestRedis.Args(TestRedis.NewPrefix());
        return args[1];
    }
}
