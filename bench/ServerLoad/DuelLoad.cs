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
        int joinRate, int generators, CancellationToken cancel)
    {
        var plays = await Generators.PrepareAsync("duel", servers.Select(s => s.Http).ToArray(), clients, joinRate,
            generators, cancel);
        await HeapSettling.CollectAsync(servers, cancel);
        var playing = Stopwatch.StartNew();
        var cpuBefore = servers.Sum(s => s.CpuTime.TotalSeconds);
        var metricsBefore = await ScrapeAsync(servers);
        var reports = await Task.WhenAll(plays.Select(play => play())).WaitAsync(cancel);
        var cpu = servers.Sum(s => s.CpuTime.TotalSeconds) - cpuBefore;
        var seconds = playing.Elapsed.TotalSeconds;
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

        // Both players of a race must have seen the same final result, wherever their generators ran.
        var byRace = reports.SelectMany(r => r.Finals).GroupBy(f => f.Split(';')[1]).ToArray();
        var completed = byRace.Count(g => g.Count() == 2 && g.Distinct().Count() == 1);
        var samples = reports.SelectMany(r => r.Samples).ToArray();
        return new RunFigures(name, clients, completed, samples.Length,
            Latencies.Percentile(samples, 50), Latencies.Percentile(samples, 99), servers.Sum(s => s.PeakMemoryMiB), cpu,
            seconds, reports.Sum(r => r.Failures), reports.Sum(r => r.Repeats), reports.Sum(r => r.Surprises),
            reports.Sum(r => r.Beats), samples, reports.Sum(r => r.CpuSeconds), reports.Sum(r => r.Cores),
            reports.Max(r => r.BacklogMax));
    }

    private static async Task<ServerMetricsScrape?[]> ScrapeAsync(IReadOnlyList<ChildServer> servers) =>
        await Task.WhenAll(servers.Select(async s => s.MetricsUrl == null ? null : await ServerMetricsScrape.ReadAsync(s.MetricsUrl)));
}
