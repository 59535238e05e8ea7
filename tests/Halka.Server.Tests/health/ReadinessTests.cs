/*
 * Takes a server's database or Redis away and gives it back, watching the probes from outside over
 * HTTP. Each outage test first sees the server ready, halts the dependency, polls until the answer
 * is 503 with the culprit's name, then resumes it and polls until 200. Liveness must stay "ok"
 * throughout the outage, since a restart of the server would not bring the dependency back. The
 * PostgreSQL test also follows the readiness gauge and the log.
 */
using System.Diagnostics.Metrics;
using System.Net;
using Halka.Server.Metrics;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.Metrics.Testing;

namespace Halka.Server.Tests.Health;

/// <summary>The probes as a load balancer and systemd use them: live while the process answers, ready while its database does.</summary>
public class ReadinessTests
{
    [Fact]
    public async Task Ready_answers_503_naming_the_database_while_PostgreSQL_is_stopped_and_200_once_it_is_back()
    {
        // A PostgreSQL of the test's own, because it gets halted; a shared one would fail other
        // tests.
        using var postgres = OwnPostgres.Start();
        // The gauge is set by background runs, so a period of one second keeps the waits for it
        // short.
        await using var server = await LiveServer.StartAsync(o => o.ReadinessPeriod = TimeSpan.FromSeconds(1), null,
            "--database", postgres.ConnectionString);
        // The collector takes the meter factory of this very server, so that meters of the same
        // name in other servers of the test process are not picked up.
        using var ready = new MetricCollector<int>(server.App.Services.GetRequiredService<IMeterFactory>(),
            ServerMetrics.MeterName, "halka.ready");
        Assert.Equal("ok", await server.GetAsync("/healthz/ready"));

        postgres.Halt();
        var down = await WaitForStatusAsync(server, HttpStatusCode.ServiceUnavailable);
        Assert.StartsWith("database: failing:", down);
        Assert.Contains($"127.0.0.1:{postgres.Port}", down);
        Assert.Equal("ok", await server.GetAsync("/healthz/live"));
        Assert.Equal("ok", await server.GetAsync("/healthz"));
        await ServerLog.WaitForAsync(server.DataDir, "the readiness query to the account database");
        // The gauge follows the background runs and not the probe just answered, so it may lag
        // behind the 503 and has to be waited for.
        await WaitForGaugeAsync(ready, 0);
        // Every probe runs the check again; the failure is still logged once.
        for (var probe = 0; probe < 2; probe++)
            await WaitForStatusAsync(server, HttpStatusCode.ServiceUnavailable);
        // By now several checks have failed. Only the change from working to failing may leave a
        // line, or a long outage would fill the log.
        Assert.Equal(1, ServerLog.Count(server.DataDir, "the readiness query to the account database"));

        postgres.Resume();
        Assert.Equal("ok", await WaitForStatusAsync(server, HttpStatusCode.OK));
        await ServerLog.WaitForAsync(server.DataDir, "works again");
        await WaitForGaugeAsync(ready, 1);
    }

    [Fact]
    public async Task Ready_answers_503_naming_Redis_while_it_is_away_and_200_once_it_is_back()
    {
        using var redis = OwnRedis.Start();
        await using var server = await LiveServer.StartAsync(null, null, "--redis", redis.Address);
        Assert.Equal("ok", await server.GetAsync("/healthz/ready"));

        redis.Halt();
        Assert.StartsWith("redis: failing:", await WaitForStatusAsync(server, HttpStatusCode.ServiceUnavailable));
        Assert.Equal("ok", await server.GetAsync("/healthz/live"));

        redis.Resume();
        // The same server process must recover by itself: nothing restarts it between Halt and
        // this probe.
        Assert.Equal("ok", await WaitForStatusAsync(server, HttpStatusCode.OK));
    }

    [Fact]
    public async Task Ready_with_SQLite_answers_200_and_says_ok()
    {
        await using var server = await LiveServer.StartAsync();

        var reply = await server.Http.GetAsync("/healthz/ready");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("ok", await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Reads the readiness gauge until the background runs have set it to <paramref name="value"/>.</summary>
    private static async Task WaitForGaugeAsync(MetricCollector<int> gauge, int value)
    {
        // The time limit ends the loop: once it passes, the delay throws and the test fails
        // instead of hanging.
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (true)
        {
            // An observable gauge gives a value only when asked, so each round asks again;
            // otherwise LastMeasurement would never change. Before the first measurement it is
            // null, which equals no value.
            gauge.RecordObservableInstruments();
            if (gauge.LastMeasurement?.Value == value)
                return;
            await Task.Delay(50, limit.Token);
        }
    }

    /// <summary>Probes /healthz/ready, as a balancer does, until it answers <paramref name="status"/>; returns the body.</summary>
    private static async Task<string> WaitForStatusAsync(LiveServer server, HttpStatusCode status)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (true)
        {
            // A reply with another status is not an error here but a reason to ask again, as the
            // change may take a few probes to show. Only the matching reply's body is returned.
            var reply = await server.Http.GetAsync("/healthz/ready", limit.Token);
            if (reply.StatusCode == status)
                return await reply.Content.ReadAsStringAsync(limit.Token);
            await Task.Delay(100, limit.Token);
        }
    }
}
