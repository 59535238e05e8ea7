using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The duel server's run: register, connect, name and queue every client, then race every pair to the end. With
/// several instances, client i goes to instance i mod n for everything, so most races have a player on each.
/// The joins go out at <c>joinRate</c> a second (all at once for 0), as players press play one after another.
/// </summary>
public static class DuelLoad
{
    public static async Task<RunFigures> RunAsync(string name, IReadOnlyList<ChildServer> servers, int clients,
        int joinRate, CancellationToken cancel)
    {
        var latencies = new Latencies();
        var https = servers.Select(s => new HttpClient { BaseAddress = s.Http }).ToArray();
        var wss = servers.Select(s => new UriBuilder(s.Http) { Scheme = "ws" }.Uri).ToArray();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var wall = Stopwatch.StartNew();

        var players = new DuelPlayer[clients];
        await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = cancel },
            async (i, token) =>
            {
                var encoded = Halka.Misc.EncodeID(1000);
                var reply = await https[i % https.Length].GetStringAsync($"/vela/action.aspx?p1={encoded}&p2=Misafir{10000 + i % 90000}", token);
                var fields = reply.Split(';');
                players[i] = new DuelPlayer(int.Parse(fields[1]), fields[2], latencies);
            });

        await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel },
            async (i, token) =>
            {
                var player = players[i];
                await player.Socket.ConnectAsync(
                    new Uri(wss[i % wss.Length], $"/vela/wsvela.ashx?p1={Halka.Misc.EncodeID(player.Id)}&p2={player.Confirmation}"), token);
                player.Socket.Run(player.OnMessage, stop.Token);
                await player.ExpectAsync("Welcome", token);
                await player.Socket.SendAsync($"changename;L{i:D5}");
                await player.ExpectAsync("namechanged", token);
            });

        var playing = Stopwatch.StartNew();
        var cpuBefore = servers.Sum(s => s.CpuTime.TotalSeconds);
        var metricsBefore = await ScrapeAsync(servers);
        var generator = new GeneratorLoad();
        await Arrivals.RunAsync(clients, joinRate, i => _ = players[i].Socket.SendAsync("join;0;tr"), cancel);
        var finals = await Task.WhenAll(players.Select(p => p.Finished)).WaitAsync(cancel);
        var cpu = servers.Sum(s => s.CpuTime.TotalSeconds) - cpuBefore;
        var seconds = playing.Elapsed.TotalSeconds;
        generator.Dispose();
        var metricsAfter = await ScrapeAsync(servers);
        for (var s = 0; s < metricsAfter.Length; s++)
            if (metricsAfter[s] is { } after && metricsBefore[s] is { } before)
                Console.WriteLine($"{name}, {clients} clients, server {s + 1} in play: its own answer to result " +
                                  $"p50 ≤ {after.AnswerPercentile(before, 50)} ms, p99 ≤ {after.AnswerPercentile(before, 99)} ms; " +
                                  $"collections {after.Since(before, "dotnet_gc_collections_total")}, " +
                                  $"paused {after.Since(before, "dotnet_gc_pause_time_seconds_total") * 1000:0} ms, " +
                                  $"lock contentions {after.Since(before, "dotnet_monitor_lock_contentions_total")}, " +
                                  $"thread pool threads {before.Sum("dotnet_thread_pool_thread_count_total")} to " +
                                  $"{after.Sum("dotnet_thread_pool_thread_count_total")}, " +
                                  $"work items {after.Since(before, "dotnet_thread_pool_work_item_count_total")}");

        // Both players of a race must have seen the same final result.
        var byRace = finals.GroupBy(f => f.Split(';')[1]).ToArray();
        var completed = byRace.Count(g => g.Count() == 2 && g.Distinct().Count() == 1);
        var figures = new RunFigures(name, clients, completed, latencies.Count,
            latencies.Percentile(50), latencies.Percentile(99), servers.Sum(s => s.PeakMemoryMiB), cpu, seconds,
            players.Sum(p => p.Socket.Failures), players.Sum(p => p.Repeats),
            players.Sum(p => p.Surprises) + players.Count(p => p.Socket.BeatsReceived == 0),
            players.Sum(p => (long)p.Socket.BeatsReceived), latencies.Samples,
            generator.CpuSeconds, generator.Cores, generator.BacklogMax);
        stop.Cancel();
        foreach (var player in players)
            player.Socket.Abort();
        return figures;
    }

    private static async Task<ServerMetricsScrape?[]> ScrapeAsync(IReadOnlyList<ChildServer> servers) =>
        await Task.WhenAll(servers.Select(async s => s.MetricsUrl == null ? null : await ServerMetricsScrape.ReadAsync(s.MetricsUrl)));
}
