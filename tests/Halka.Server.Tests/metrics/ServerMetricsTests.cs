/*
 * Runs requests and duels against started servers and checks what their meter recorded. Each test
 * attaches its collectors before the traffic it counts, because a collector holds only what is
 * measured after it was created. Counters and times are read from the collector's snapshot, while
 * gauges go through Gauge, which has to ask for a reading. The replies awaited in between also set
 * the order: a number is read once a reply shows that the server has got that far.
 */
using System.Diagnostics.Metrics;
using System.Net.WebSockets;
using Halka.Server.Metrics;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.Metrics.Testing;

namespace Halka.Server.Tests.Metrics;

/// <summary>
/// What the server's meter counts, read from the one server under test: the collectors listen to the meters of its
/// own container, so the other servers of the test run do not count in.
/// </summary>
public class ServerMetricsTests
{
    [Fact]
    public async Task Account_requests_are_counted_by_outcome_and_each_commit_is_timed()
    {
        // With latest and minimum version both at 2, a check-in that names no version is told to
        // update, and one with p4=2 is up to date.
        await using var server = await LiveServer.StartAsync(null, null, "--latest-version", "2", "--min-version", "2");
        using var registrations = Collect<long>(server, "halka.accounts.registrations");
        using var checkIns = Collect<long>(server, "halka.accounts.check_ins");
        using var commits = Collect<double>(server, ServerMetrics.CommitTimeName);

        var account = await server.RegisterAsync();
        // The refused half of the registrations: RegisterAsync above gave the "ok", and this
        // request is answered ERROR.
        Assert.Equal("ERROR", await server.GetAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Nobody"));
        var checkIn = $"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(account.Id)}";
        Assert.Equal("OK;2;MUST", await server.GetAsync($"{checkIn}&p3={account.Confirmation}"));
        Assert.Equal("OK;2;NO", await server.GetAsync($"{checkIn}&p3={account.Confirmation}&p4=2"));
        Assert.Equal("ERROR", await server.GetAsync($"{checkIn}&p3=wrong"));

        Assert.Equal(new[] { "ok", "refused" }, Outcomes(registrations));
        // One outcome for each check-in above, in order: MUST counts as "update", NO as "ok", and
        // the wrong confirmation as "refused".
        Assert.Equal(new[] { "update", "ok", "refused" }, Outcomes(checkIns));
        // The number of commits is left open, so one successful commit with a time is enough here.
        Assert.Contains(commits.GetMeasurementSnapshot(), m => (string?)m.Tags["outcome"] == "ok" && m.Value >= 0);
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_duel_is_counted_from_the_queue_to_its_result(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        // The collectors listen to the server of Ayse's side, so on the shared hub Bora's
        // connection, made on the other side, is not in these counts.
        using var connections = Collect<long>(sides.Here, "halka.duel.connections");
        using var queued = Collect<int>(sides.Here, "halka.duel.queued");
        using var races = Collect<int>(sides.Here, "halka.duel.races");
        using var latency = Collect<double>(sides.Here, ServerMetrics.AnswerLatencyName);
        await using var a = await sides.Here.PlayerAsync("Ayse");
        await using var b = await sides.There.PlayerAsync("Bora");

        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        Assert.Equal(1, Gauge(queued));
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
        var start = (await a.NextAsync()).Split(';');
        Assert.Equal(0, Gauge(queued));
        Assert.Equal(1, Gauge(races));
        // In process both players are on the same server and make 2 connections; on the shared hub
        // this server holds only Ayse's, which makes 1.
        Assert.Equal(hub == Hub.Shared ? 1 : 2, connections.GetMeasurementSnapshot().Sum(m => m.Value));

        // The answer sends back fields of the start message: start[2] and start[4] are the account
        // ids of the two players.
        await a.SendAsync($"answer;0;{a.AccountId};{start[1]};{start[2]};{start[4]}");
        Assert.StartsWith("result;", await a.NextAsync());
        // Only the answering socket waits for a result; the opponent's copy is not an answer's latency. The time is
        // noted once the send has returned, which may be after the game has read it (always so when the result
        // came over the player's channel).
        await Duel.ConnectionTests.WaitUntil(() => latency.GetMeasurementSnapshot().Count > 0);
        var measured = Assert.Single(latency.GetMeasurementSnapshot());
        Assert.True(measured.Value > 0, $"latency {measured.Value} ms");

        await b.SendAsync("retreat");
        Assert.Equal("youwin", await a.NextAsync());
        // Read after "youwin", when the race has ended for Ayse; an earlier read could still find
        // it running.
        Assert.Equal(0, Gauge(races));
    }

    [Fact]
    public async Task Early_answers_and_refused_frames_are_counted()
    {
        // A floor of one minute makes any answer this test can send an early one.
        await using var server = await LiveServer.StartAsync(o => o.AnswerFloor = TimeSpan.FromMinutes(1));
        using var early = Collect<long>(server, "halka.duel.early_answers");
        using var refused = Collect<long>(server, "halka.duel.frames_refused");
        var duel = await DuelPair.BeginAsync(server, "Ayse", "Bora");
        var a = duel.First;

        await a.SendAsync(duel.Answer(0, a.AccountId));
        await a.SendAsync(duel.Answer(0, a.AccountId));
        // Messages of one socket are handled in order: both answers are behind this reply.
        await a.SendAsync("changename;Ayse");
        Assert.Equal("namechanged", await a.NextAsync());
        // One text frame of 5,000 bytes is over the size the server takes, so it closes the
        // socket; the counters are read after that close has arrived.
        await a.SendAsync(new byte[5000], WebSocketMessageType.Text, true);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, await a.ClosedAsync());

        Assert.Equal(2, early.GetMeasurementSnapshot().Sum(m => m.Value));
        var refusal = Assert.Single(refused.GetMeasurementSnapshot());
        Assert.Equal("message too big", refusal.Tags["reason"]);
    }

    /// <summary>
    /// The container's meter factory is passed as the scope, which keeps out meters of the same
    /// name from other servers in the process. T must be the number type the instrument records, as
    /// a collector receives measurements of that type only.
    /// </summary>
    private static MetricCollector<T> Collect<T>(LiveServer server, string instrument) where T : struct =>
        new(server.App.Services.GetRequiredService<IMeterFactory>(), ServerMetrics.MeterName, instrument);

    /// <summary>
    /// An observable gauge reports only when asked, so this triggers a reading first and then takes
    /// the newest value. Without any measurement it throws instead of returning 0, so that a gauge
    /// that is not there cannot pass for an empty one.
    /// </summary>
    private static int Gauge(MetricCollector<int> gauge)
    {
        gauge.RecordObservableInstruments();
        return gauge.LastMeasurement?.Value ?? throw new InvalidOperationException("the gauge was not read");
    }

    /// <summary>
    /// The snapshot keeps the order of recording, so comparing the array checks the sequence as
    /// well as the outcomes.
    /// </summary>
    private static string?[] Outcomes(MetricCollector<long> counter) =>
        counter.GetMeasurementSnapshot().Select(m => (string?)m.Tags["outcome"]).ToArray();
}
