/*
 * Plays duel clients in two phases, so that registering and connecting stay out of the measured
 * play. Preparation fills arrays in which slot k holds the player whose number in the whole run is
 * numbers[k]; the number picks the server and the arrival time, the slot finds the player. Play
 * sends the joins on schedule, waits for every final result and sums up one report. The players
 * share one Latencies and one stop source, which play cancels at its end, so an instance plays
 * once.
 */
namespace Halka.Bench.ServerLoad;

/// <summary>
/// One generator's duel players: registered, connected and named by <see cref="PrepareAsync"/>, then queued at their
/// arrival times and raced to the end by <see cref="PlayAsync"/>. Client i goes to server i mod n.
/// </summary>
public sealed class DuelClients
{
    private readonly DuelPlayer[] players;
    private readonly int[] numbers;
    private readonly Latencies latencies;
    private readonly CancellationTokenSource stop;

    private DuelClients(DuelPlayer[] players, int[] numbers, Latencies latencies, CancellationTokenSource stop)
    {
        this.players = players;
        this.numbers = numbers;
        this.latencies = latencies;
        this.stop = stop;
    }

    public static async Task<DuelClients> PrepareAsync(IReadOnlyList<Uri> servers, ClientShare share, CancellationToken cancel)
    {
        var latencies = new Latencies();
        var https = servers.Select(s => new HttpClient { BaseAddress = s }).ToArray();
        var wss = servers.Select(s => new UriBuilder(s) { Scheme = "ws" }.Uri).ToArray();
        // The socket loops outlive this method, so they run on this source, which ends with the
        // caller's token or when play is over.
        var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var numbers = share.Clients;
        var players = new DuelPlayer[numbers.Length];
        await Parallel.ForAsync(0, numbers.Length, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = cancel },
            async (k, token) =>
            {
                var i = numbers[k];
                var encoded = Halka.Misc.EncodeID(1000);
                // The name's number stays within 10000 to 99999: client 3 of two servers registers
                // at server 1 as Misafir10003, and client 90000 gets client 0's number again.
                var reply = await https[i % https.Length].GetStringAsync($"/vela/action.aspx?p1={encoded}&p2=Misafir{10000 + i % 90000}", token);
                var fields = reply.Split(';');
                players[k] = new DuelPlayer(int.Parse(fields[1]), fields[2], latencies);
            });

        await Parallel.ForAsync(0, numbers.Length, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel },
            async (k, token) =>
            {
                var (i, player) = (numbers[k], players[k]);
                await player.Socket.ConnectAsync(
                    new Uri(wss[i % wss.Length], $"/vela/wsvela.ashx?p1={Halka.Misc.EncodeID(player.Id)}&p2={player.Confirmation}"), token);
                // Reading starts before the first wait, because ExpectAsync takes its messages
                // from the channel that OnMessage fills.
                player.Socket.Run(player.OnMessage, stop.Token);
                await player.ExpectAsync("Welcome", token);
                // Named after the account, so a server kept from round to round (--keep-server) meets no name twice.
                await player.Socket.SendAsync($"changename;L{player.Id:D5}");
                await player.ExpectAsync("namechanged", token);
            });
        return new DuelClients(players, numbers, latencies, stop);
    }

    public async Task<ClientReport> PlayAsync(int joinRate, CancellationToken cancel)
    {
        var generator = new GeneratorLoad();
        // The send is not awaited, so a slow one does not hold up later arrivals.
        await Arrivals.RunAsync(numbers, joinRate, k => _ = players[k].Socket.SendAsync("join;0;tr"), cancel);
        var finals = await Task.WhenAll(players.Select(p => p.Finished)).WaitAsync(cancel);
        generator.Dispose();
        // A player that received no heartbeat counts as one more surprise: 3 surprises and 2 such
        // players give 5.
        var report = new ClientReport(latencies.Samples.ToArray(), finals, players.Sum(p => p.Socket.Failures),
            players.Sum(p => p.Repeats), players.Sum(p => p.Surprises) + players.Count(p => p.Socket.BeatsReceived == 0),
            players.Sum(p => (long)p.Socket.BeatsReceived), generator.CpuSeconds, generator.Cores, generator.BacklogMax);
        stop.Cancel();
        foreach (var player in players)
            player.Socket.Abort();
        return report;
    }
}
