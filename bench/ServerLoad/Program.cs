using System.Globalization;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Runs the duel server, the echo baseline and two instances under the same load on loopback, in rounds taken in
/// turns (one instance, echo, two instances, one instance, …), each run against fresh server processes; prints every
/// run, the ratios of each round and their spread, and stops by itself: each round is bounded by --limit-seconds.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--echo-server")
        {
            EchoServer.Run(args[1..]);
            return 0;
        }
        var clients = Option(args, "--clients", 2000);
        var sharedClients = Option(args, "--shared-clients", 4000);
        var rounds = Option(args, "--rounds", 3);
        var limitSeconds = Option(args, "--limit-seconds", 300);
        var stageDir = TextOption(args, "--stage-times");
        // One single-instance server for every round, as a server that runs for days meets round after round of
        // players: its peak memory then shows what the garbage collector keeps, not what one round needs.
        var keepServer = args.Contains("--keep-server");
        var serverEnvironment = args.Select((a, i) => (a, i)).Where(x => x.a == "--server-env" && x.i + 1 < args.Length)
            .Select(x => args[x.i + 1]).ToArray();
        if (stageDir != null)
        {
            Directory.CreateDirectory(stageDir);
            ClientStages.Start();
        }
        var dataDir = Directory.CreateTempSubdirectory("halka-server-load-").FullName;
        var runs = new List<(int Round, RunFigures One, RunFigures Echo, RunFigures? Two)>();
        ChildServer? kept = null;
        try
        {
            for (var round = 1; round <= rounds; round++)
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
                string? Stages(string run) => stageDir == null ? null : Path.Combine(stageDir, $"{round}-{run}");
                RunFigures one;
                if (keepServer)
                {
                    kept ??= await StartDuelServer(Path.Combine(dataDir, "single"), Array.Empty<string>(),
                        serverEnvironment, Stages("one.server"), limit.Token);
                    one = await DuelLoad.RunAsync("one instance", new[] { kept }, clients, limit.Token, round);
                    await WriteStagesAsync(Stages("one.client"));
                }
                else
                {
                    using var server = await StartDuelServer(Path.Combine(dataDir, $"single-{round}"),
                        Array.Empty<string>(), serverEnvironment, Stages("one.server"), limit.Token);
                    one = await DuelLoad.RunAsync("one instance", new[] { server }, clients, limit.Token);
                    await WriteStagesAsync(Stages("one.client"));
                }

                RunFigures echo;
                using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "ServerLoad.dll"),
                           new[] { "--echo-server", "--urls", "http://127.0.0.1:0" }, Array.Empty<string>(), Stages("echo.server"),
                           limit.Token))
                {
                    echo = await EchoLoad.RunAsync(server, clients, limit.Token);
                    await WriteStagesAsync(Stages("echo.client"));
                }

                RunFigures? two = null;
                if (sharedClients > 0)
                {
                    using var services = SharedServices.Start();
                    var together = new[] { "--database", services.Database, "--redis", services.Redis };
                    using var first = await StartDuelServer(Path.Combine(dataDir, $"first-{round}"), together,
                        serverEnvironment, Stages("two-a.server"), limit.Token);
                    using var second = await StartDuelServer(Path.Combine(dataDir, $"second-{round}"), together,
                        serverEnvironment, Stages("two-b.server"), limit.Token);
                    two = await DuelLoad.RunAsync("two instances", new[] { first, second }, sharedClients, limit.Token);
                    await WriteStagesAsync(Stages("two.client"));
                }
                runs.Add((round, one, echo, two));
                Console.WriteLine($"round {round} of {rounds} done");
            }

            Print(runs);
            PairingCost.Print(TimeSpan.FromMilliseconds(20));
            var sound = runs.All(r => Sound(r.One, clients) && r.Echo.Failures == 0
                                                            && (r.Two == null || Sound(r.Two, sharedClients)));
            Console.WriteLine(sound
                ? $"all {runs.Sum(r => r.One.Completed + (r.Two?.Completed ?? 0))} duels completed, no message lost"
                : "FAILED: not every duel completed cleanly");
            return sound ? 0 : 1;
        }
        catch (OperationCanceledException)
        {
            Console.WriteLine("FAILED: a round did not finish within its limit");
            return 1;
        }
        finally
        {
            kept?.Dispose();
            Directory.Delete(dataDir, true);
        }
    }

    private static Task<ChildServer> StartDuelServer(string dataDir, string[] more, string[] environment,
        string? stageTimes, CancellationToken cancel) =>
        ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"),
            new[]
            {
                "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--bot-after", "0",
                // The clients' think times start at 0.3 s: below the fair-play floor, which would turn
                // the run into one of repeats. Builds without the floor ignore these options.
                "--answer-floor", "0", "--answer-floor-per-letter", "0",
                // Every client comes from loopback.
                "--connect-limit", "0", "--register-limit", "0",
            }.Concat(more), environment, stageTimes, cancel);

    /// <summary>The servers write their stage times every 0.2 s, so the last ones are out before they are stopped.</summary>
    private static async Task WriteStagesAsync(string? path)
    {
        if (path == null)
            return;
        ClientStages.WriteTo(path);
        await Task.Delay(500);
    }

    private static bool Sound(RunFigures run, int clients) =>
        run.Completed == clients / 2 && run.Failures == 0 && run.Surprises == 0;

    private static void Print(List<(int Round, RunFigures One, RunFigures Echo, RunFigures? Two)> runs)
    {
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        string R(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine("| round | run | clients | duels done | round trips | p50 ms | p99 ms | peak MiB | CPU s | wall s | failures | repeats | beats |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (round, one, echo, two) in runs)
            foreach (var r in new[] { one, echo, two }.OfType<RunFigures>())
                Console.WriteLine($"| {round} | {r.Name} | {r.Clients} | {r.Completed} | {r.RoundTrips} | {F(r.P50)} | {F(r.P99)} | " +
                                  $"{F(r.PeakMemoryMiB)} | {F(r.CpuSeconds)} | {F(r.WallSeconds)} | {r.Failures} | {r.Repeats} | {r.BeatsReceived} |");
        Console.WriteLine();
        Console.WriteLine("| p99 ratio | " + string.Join(" | ", runs.Select(r => $"round {r.Round}")) +
                          " | lowest | highest | all rounds pooled | p50 pooled | CPU pooled |");
        Console.WriteLine("|---|" + string.Concat(runs.Select(_ => "---|")) + "---|---|---|---|---|");
        Compare("one instance / echo", runs.Select(r => (r.One, r.Echo)).ToList());
        var shared = runs.Where(r => r.Two != null).Select(r => (r.Two!, r.One)).ToList();
        if (shared.Count == runs.Count)
            Compare("two instances / one", shared);

        void Compare(string name, List<(RunFigures Subject, RunFigures Baseline)> pairs)
        {
            var ratios = pairs.Select(p => p.Subject.P99 / p.Baseline.P99).ToList();
            double Pooled(Func<(RunFigures Subject, RunFigures Baseline), RunFigures> side, double p) =>
                Latencies.Percentile(pairs.SelectMany(x => side(x).Samples), p);
            Console.WriteLine($"| {name} | " + string.Join(" | ", ratios.Select(R)) +
                              $" | {R(ratios.Min())} | {R(ratios.Max())} | {R(Pooled(x => x.Subject, 99) / Pooled(x => x.Baseline, 99))} | " +
                              $"{R(Pooled(x => x.Subject, 50) / Pooled(x => x.Baseline, 50))} | " +
                              $"{R(pairs.Sum(x => x.Subject.CpuSeconds) / pairs.Sum(x => x.Baseline.CpuSeconds))} |");
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var text = TextOption(args, name);
        return text == null ? fallback : int.Parse(text, CultureInfo.InvariantCulture);
    }

    private static string? TextOption(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
