using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Metrics;

/// <summary>
/// The metrics as an operator reads them: scraped by Debian's own Prometheus off the built server, a process of its
/// own as in production (servers in one process would all count into the one exporter's meter name).
/// </summary>
public class PrometheusTests
{
    private const string Latency = "halka_duel_answer_latency_milliseconds";

    [Fact]
    public async Task Prometheus_scrapes_a_duels_answer_latency_histogram_from_the_metrics_address()
    {
        var metricsPort = HelperProcess.FreePort();
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        await using var server = await ServerProcess.StartAsync("--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
            "--puzzles", LiveServer.PuzzleFixture, "--bot-after", "0", "--answer-floor", "0", "--answer-floor-per-letter", "0",
            "--metrics-urls", $"http://127.0.0.1:{metricsPort}");
        using var game = new GameAddress(server.Http);
        using var prometheus = await TestPrometheus.StartAsync($"127.0.0.1:{metricsPort}");
        await using var a = await game.PlayerAsync("Ayse");
        await using var b = await game.PlayerAsync("Bora");
        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
        var start = await a.NextAsync();
        Assert.Equal(start, await b.NextAsync());
        var duel = new DuelPair(a, b, start.Split(';'));
        var winners = new List<int>();
        for (var question = 0; question < 3; question++)
        {
            await a.SendAsync(duel.Answer(question, a.AccountId));
            winners.Add(a.AccountId);
            var result = duel.Result(winners.Concat(Enumerable.Repeat(0, 5 - winners.Count)).ToArray());
            Assert.Equal(result, await a.NextAsync());
            Assert.Equal(result, await b.NextAsync());
        }

        // Only the answering player waits for a result: three answers, three measured.
        await prometheus.WaitUntilAsync(
            async () => (await prometheus.QueryAsync($"sum({Latency}_count)")).SingleOrDefault().Value == 3,
            "the three answers of the duel in Prometheus");
        var buckets = await prometheus.QueryAsync($"{Latency}_bucket");
        // The alert on the p99 reads the bucket at 50 ms.
        Assert.Contains(buckets, s => s.Labels["le"] is "50" or "50.0");
        Assert.All(buckets, s => Assert.Equal("halka", s.Labels["job"]));
        var p99 = Assert.Single(await prometheus.QueryAsync($"histogram_quantile(0.99, sum by (le) ({Latency}_bucket))"));
        Assert.True(p99.Value > 0 && double.IsFinite(p99.Value), $"the p99 read back is {p99.Value}");
    }

    [Fact]
    public async Task The_metrics_address_serves_only_the_metrics_and_the_game_address_no_metrics()
    {
        var metricsPort = HelperProcess.FreePort();
        await using var server = await LiveServer.StartAsync(null, null, "--metrics-urls", $"http://127.0.0.1:{metricsPort}");
        using var metrics = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{metricsPort}") };

        var text = await metrics.GetStringAsync("/metrics");
        Assert.Contains("halka_duel_races", text);
        Assert.Contains("halka_accounts_write_queue", text);
        // The runtime's own meter: what the garbage collection notes used to tell.
        Assert.Contains("dotnet_gc_pause_time", text);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await metrics.GetAsync("/healthz")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync("/metrics")).StatusCode);
    }
}
