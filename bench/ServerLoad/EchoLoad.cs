using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The baseline's run: the same number of clients with the same heartbeat and arrivals, each sending as many
/// "answer" messages as a duel player does on average, after the same think times, and timing the echo.
/// </summary>
public static class EchoLoad
{
    public static async Task<RunFigures> RunAsync(ChildServer server, int clients, int joinRate, int generators,
        CancellationToken cancel)
    {
        var plays = await Generators.PrepareAsync("echo", new[] { server.Http }, clients, joinRate, generators, cancel);
        await HeapSettling.CollectAsync(new[] { server }, cancel);
        var playing = Stopwatch.StartNew();
        var cpuBefore = server.CpuTime;
        var reports = await Task.WhenAll(plays.Select(play => play())).WaitAsync(cancel);
        var cpu = server.CpuTime - cpuBefore;
        var seconds = playing.Elapsed.TotalSeconds;
        var samples = reports.SelectMany(r => r.Samples).ToArray();
        return new RunFigures("echo baseline", clients, clients / 2, samples.Length,
            Latencies.Percentile(samples, 50), Latencies.Percentile(samples, 99), server.PeakMemoryMiB, cpu.TotalSeconds,
            seconds, reports.Sum(r => r.Failures), 0, 0, reports.Sum(r => r.Beats), samples,
            reports.Sum(r => r.CpuSeconds), reports.Sum(r => r.Cores), reports.Max(r => r.BacklogMax));
    }
}
