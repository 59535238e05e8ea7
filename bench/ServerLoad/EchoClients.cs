/*
 * Times how long an answer takes to come back from the echo server. Each client has a slot k with
 * a socket and a dictionary of the texts it awaits: the sender adds an entry, sends and waits, and
 * the socket's callback removes the entry and completes it when the same text arrives. Clients run
 * side by side, but each has at most one answer under way. Play needs the sockets that preparation
 * connected and aborts them at its end, so an instance serves one run.
 */
namespace Halka.Bench.ServerLoad;

/// <summary>
/// One generator's clients of the echo baseline: the same heartbeat as a duel player, and each sends as many
/// "answer" messages as a duel player does on average, after the same think times, from its arrival on.
/// </summary>
public sealed class EchoClients
{
    public const int AnswersPerClient = 4;

    private readonly LoadSocket[] sockets;
    private readonly Dictionary<string, TaskCompletionSource>[] echoes;
    private readonly int[] numbers;
    private readonly CancellationTokenSource stop;

    private EchoClients(LoadSocket[] sockets, Dictionary<string, TaskCompletionSource>[] echoes, int[] numbers,
        CancellationTokenSource stop)
    {
        this.sockets = sockets;
        this.echoes = echoes;
        this.numbers = numbers;
        this.stop = stop;
    }

    public static async Task<EchoClients> PrepareAsync(Uri server, ClientShare share, CancellationToken cancel)
    {
        var uri = new UriBuilder(server) { Scheme = "ws", Path = EchoServer.Path }.Uri;
        var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var numbers = share.Clients;
        var sockets = new LoadSocket[numbers.Length];
        var echoes = new Dictionary<string, TaskCompletionSource>[numbers.Length];
        await Parallel.ForAsync(0, numbers.Length, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel },
            async (k, token) =>
            {
                var i = numbers[k];
                var pending = echoes[k] = new Dictionary<string, TaskCompletionSource>();
                sockets[k] = new LoadSocket();
                await sockets[k].ConnectAsync(uri, token);
                sockets[k].Run(text =>
                {
                    if (text.StartsWith("answer;", StringComparison.Ordinal))
                        ClientStages.Note(i, 'R', text);
                    // The lock guards against the sender adding an entry at the same moment; a
                    // text nobody awaits is ignored.
                    lock (pending)
                        if (pending.Remove(text, out var done))
                            done.TrySetResult();
                }, stop.Token);
            });
        return new EchoClients(sockets, echoes, numbers, stop);
    }

    public async Task<ClientReport> PlayAsync(int joinRate, CancellationToken cancel)
    {
        var latencies = new Latencies();
        var generator = new GeneratorLoad();
        await Task.WhenAll(Enumerable.Range(0, numbers.Length).Select(async k =>
        {
            var i = numbers[k];
            // Each client starts when it would have joined the duel's queue.
            await Task.Delay(Arrivals.Offset(i, joinRate), cancel);
            for (var q = 0; q < AnswersPerClient; q++)
            {
                await Task.Delay(Random.Shared.Next(DuelPlayer.ThinkMinMs, DuelPlayer.ThinkMaxMs), cancel);
                // The question number keeps a client's texts distinct, as they are the
                // dictionary's keys: client 7's second is "answer;1;7;1;7;8".
                var message = $"answer;{q};{i};1;{i};{i + 1}";
                // Without this option the sender could resume inside the callback, while it still
                // holds the lock.
                var echoed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Entered before the send, since the echo may arrive before SendAsync returns and
                // would then find no entry, leaving the client waiting until cancelled.
                lock (echoes[k])
                    echoes[k][message] = echoed;
                var sent = LoadSocket.Now;
                ClientStages.Note(i, 'a', message);
                await sockets[k].SendAsync(message);
                ClientStages.Note(i, 'A', message);
                await echoed.Task.WaitAsync(cancel);
                latencies.Add(LoadSocket.MillisecondsSince(sent));
            }
        }));
        generator.Dispose();
        var report = new ClientReport(latencies.Samples.ToArray(), Array.Empty<string>(), sockets.Sum(s => s.Failures), 0, 0,
            sockets.Sum(s => (long)s.BeatsReceived), generator.CpuSeconds, generator.Cores, generator.BacklogMax);
        // The report is complete by now, so nothing that closing the sockets causes can change its
        // figures.
        stop.Cancel();
        foreach (var socket in sockets)
            socket.Abort();
        return report;
    }
}
