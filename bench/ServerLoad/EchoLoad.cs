using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The baseline's run: the same number of clients with the same heartbeat, each sending as many "answer" messages
/// as a duel player does on average, after the same think time, and timing the echo.
/// </summary>
public static class EchoLoad
{
    public const int AnswersPerClient = 4;

    public static async Task<RunFigures> RunAsync(ChildServer server, int clients, int joinRate, CancellationToken cancel)
    {
        var latencies = new Latencies();
        var uri = new UriBuilder(server.Http) { Scheme = "ws", Path = EchoServer.Path }.Uri;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var sockets = new LoadSocket[clients];
        var echoes = new Dictionary<string, TaskCompletionSource>[clients];
        await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel },
            async (i, token) =>
            {
                var pending = echoes[i] = new Dictionary<string, TaskCompletionSource>();
                sockets[i] = new LoadSocket();
                await sockets[i].ConnectAsync(uri, token);
                sockets[i].Run(text =>
                {
                    if (text.StartsWith("answer;", StringComparison.Ordinal))
                        ClientStages.Note(i, 'R', text);
                    lock (pending)
                        if (pending.Remove(text, out var done))
                            done.TrySetResult();
                }, stop.Token);
            });

        var playing = Stopwatch.StartNew();
        var cpuBefore = server.CpuTime;
        var generator = new GeneratorLoad();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            // Each client starts when it would have joined the duel's queue.
            await Task.Delay(Arrivals.Offset(i, joinRate), cancel);
            for (var q = 0; q < AnswersPerClient; q++)
            {
                await Task.Delay(Random.Shared.Next(DuelPlayer.ThinkMinMs, DuelPlayer.ThinkMaxMs), cancel);
                var message = $"answer;{q};{i};1;{i};{i + 1}";
                var echoed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                lock (echoes[i])
                    echoes[i][message] = echoed;
                var sent = LoadSocket.Now;
                ClientStages.Note(i, 'a', message);
                await sockets[i].SendAsync(message);
                ClientStages.Note(i, 'A', message);
                await echoed.Task.WaitAsync(cancel);
                latencies.Add(LoadSocket.MillisecondsSince(sent));
            }
        }));
        var cpu = server.CpuTime - cpuBefore;
        var seconds = playing.Elapsed.TotalSeconds;
        generator.Dispose();
        var figures = new RunFigures("echo baseline", clients, clients / 2, latencies.Count,
            latencies.Percentile(50), latencies.Percentile(99), server.PeakMemoryMiB, cpu.TotalSeconds, seconds,
            sockets.Sum(s => s.Failures), 0, 0, sockets.Sum(s => (long)s.BeatsReceived), latencies.Samples,
            generator.CpuSeconds, generator.Cores, generator.BacklogMax);
        stop.Cancel();
        foreach (var socket in sockets)
            socket.Abort();
        return figures;
    }
}
