using System.Diagnostics;
using System.Globalization;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Runs the duel server, the echo baseline and two instances under the same load on loopback, in rounds taken in
/// turns (one instance, echo, two instances, one instance, …), each run against fresh server processes; prints every
/// run, the ratios of each round and their spread, and stops by itself: each round is bounded by --limit-seconds.
/// With several counts of clients (--clients 1000,2000,5000,10000) each round runs one instance and the echo at each
/// count in turn, and the run ends with the curve of p99 against clients for both.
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
        if (args.Length > 0 && args[0] == Generators.Mode)
            return await Generators.RunChildAsync(args[1..]);
        var counts = (TextOption(args, "--clients") ?? "2000").Split(',')
            .Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        // Players pressing play one after another: 10,000 joins sent in one instant made the generator's own burst
        // of starts, not the server, the tail of the run.
        var joinRate = Option(args, "--join-rate", 2000);
        var generators = Option(args, "--generators", 1);
        serverMetrics = args.Contains("--server-metrics");
        // Another build of the server, to take rounds of the code before a change in turns with those after it.
        serverDll = TextOption(args, "--server-dll") ?? Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll");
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
                RunFigures one = null!, echo = null!;
                foreach (var count in counts)
                {
                    if (keepServer)
                    {
                        kept ??= await StartDuelServer(Path.Combine(dataDir, "single"), Array.Empty<string>(),
                            serverEnvironment, Stages("one.server"), limit.Token);
                        one = await DuelLoad.RunAsync("one instance", new[] { kept }, count, joinRate, generators, limit.Token);
                        await WriteStagesAsync(Stages($"{count}-one.client"));
                    }
                    else
                    {
                        using var server = await StartDuelServer(Path.Combine(dataDir, $"single-{round}-{count}"),
                            Array.Empty<string>(), serverEnvironment, Stages($"{count}-one.server"), limit.Token);
                        one = await DuelLoad.RunAsync("one instance", new[] { server }, count, joinRate, generators, limit.Token);
                        await WriteStagesAsync(Stages($"{count}-one.client"));
                    }

                    using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "ServerLoad.dll"),
                               new[] { "--echo-server", "--urls", "http://127.0.0.1:0" }, Array.Empty<string>(),
                               Stages($"{count}-echo.server"), limit.Token))
                    {
                        echo = await EchoLoad.RunAsync(server, count, joinRate, generators, limit.Token);
                        await WriteStagesAsync(Stages($"{count}-echo.client"));
                    }
                    if (count != counts[^1])
                        runs.Add((round, one, echo, null));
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
                    two = await DuelLoad.RunAsync("two instances", new[] { first, second }, sharedClients, joinRate, generators, limit.Token);
                    await WriteStagesAsync(Stages("two.client"));
                }
                runs.Add((round, one, echo, two));
                Console.WriteLine($"round {round} of {rounds} done");
            }

            Print(runs);
            PairingCost.Print(TimeSpan.FromMilliseconds(20));
            if (counts.Length > 1)
                PrintCurve(runs);
            var sound = runs.All(r => Sound(r.One, r.One.Clients) && r.Echo.Failures == 0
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

    private static bool serverMetrics;
    private static string serverDll = "";

    private static Task<ChildServer> StartDuelServer(string dataDir, string[] more, string[] environment,
        string? stageTimes, CancellationToken cancel) =>
        ChildServer.StartAsync(serverDll,
            new[]
            {
                "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--bot-after", "0",
                // The clients' think times start at 0.3 s: below the fair-play floor, which would turn
                // the run into one of repeats. Builds without the floor ignore these options.
                "--answer-floor", "0", "--answer-floor-per-letter", "0",
            }.Concat(AddressLimitsOff.Value).Concat(more), environment, stageTimes, cancel,
            serverMetrics ? ServerMetricsScrape.FreeUrl() : null);

    /// <summary>
    /// Every client comes from loopback, so a server with limits per address is started with them off; a build
    /// without them would refuse the options, so its --help is asked first.
    /// </summary>
    private static readonly Lazy<string[]> AddressLimitsOff = new(() =>
    {
        var help = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        help.ArgumentList.Add(serverDll);
        help.ArgumentList.Add("--help");
        using var process = Process.Start(help)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new[] { "--connect-limit", "--register-limit" }.Where(o => text.Contains(o, StringComparison.Ordinal))
            .SelectMany(o => new[] { o, "0" }).ToArray();
    });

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

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string R(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values) => Latencies.Percentile(values, 50);

    private static void Print(List<(int Round, RunFigures One, RunFigures Echo, RunFigures? Two)> runs)
    {
        Console.WriteLine("| round | run | clients | duels done | round trips | p50 ms | p99 ms | peak MiB | MiB per 1,000 | CPU s | wall s | " +
                          "failures | repeats | beats | generator CPU s | generator cores | generator backlog max |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (round, one, echo, two) in runs)
            foreach (var r in new[] { one, echo, two }.OfType<RunFigures>())
                Console.WriteLine($"| {round} | {r.Name} | {r.Clients} | {r.Completed} | {r.RoundTrips} | {F(r.P50)} | {F(r.P99)} | " +
                                  $"{F(r.PeakMemoryMiB)} | {F(r.PeakMemoryMiB * 1000 / r.Clients)} | {F(r.CpuSeconds)} | {F(r.WallSeconds)} | " +
                                  $"{r.Failures} | {r.Repeats} | {r.BeatsReceived} | {F(r.GeneratorCpuSeconds)} | {R(r.GeneratorCores)} | " +
                                  $"{r.GeneratorBacklogMax} |");
        Console.WriteLine();
        var rounds = runs.Max(r => r.Round);
        Console.WriteLine("| p99 ratio | " + string.Join(" | ", Enumerable.Range(1, rounds).Select(r => $"round {r}")) +
                          " | lowest | highest | all rounds pooled | p50 pooled | CPU pooled |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Range(1, rounds).Select(_ => "---|")) + "---|---|---|---|---|");
        foreach (var count in runs.Select(r => r.One.Clients).Distinct())
            Compare($"one instance / echo, {count} clients",
                runs.Where(r => r.One.Clients == count).Select(r => (r.One, r.Echo)).ToList());
        var shared = runs.Where(r => r.Two != null).Select(r => (r.Two!, r.One)).ToList();
        if (shared.Count == rounds)
            Compare("two instances / one", shared);
    }

    private static void Compare(string name, List<(RunFigures Subject, RunFigures Baseline)> pairs)
    {
        var ratios = pairs.Select(p => p.Subject.P99 / p.Baseline.P99).ToList();
        Console.WriteLine($"| {name} | " + string.Join(" | ", ratios.Select(R)) +
                          $" | {R(ratios.Min())} | {R(ratios.Max())} | {R(PooledRatio(pairs, 99))} | {R(PooledRatio(pairs, 50))} | " +
                          $"{R(pairs.Sum(x => x.Subject.CpuSeconds) / pairs.Sum(x => x.Baseline.CpuSeconds))} |");
    }

    private static double PooledRatio(List<(RunFigures Subject, RunFigures Baseline)> pairs, double p) =>
        Latencies.Percentile(pairs.SelectMany(x => x.Subject.Samples), p)
        / Latencies.Percentile(pairs.SelectMany(x => x.Baseline.Samples), p);

    /// <summary>p99 against clients for the server and the echo: medians of the rounds with their lowest and highest.</summary>
    private static void PrintCurve(List<(int Round, RunFigures One, RunFigures Echo, RunFigures? Two)> runs)
    {
        string Spread(IEnumerable<double> values, Func<double, string> format)
        {
            var all = values.ToList();
            return $"{format(Median(all))} ({format(all.Min())}–{format(all.Max())})";
        }
        Console.WriteLine();
        Console.WriteLine("| clients | server p99 ms | echo p99 ms | p99 ratio, per round | pooled p99 ratio | pooled p50 ratio | " +
                          "server MiB per 1,000 | echo MiB per 1,000 | generator cores, highest | generator backlog, highest |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        var byCount = runs.GroupBy(r => r.One.Clients).OrderBy(g => g.Key).ToList();
        foreach (var group in byCount)
        {
            var pairs = group.Select(r => (r.One, r.Echo)).ToList();
            Console.WriteLine($"| {group.Key} | {Spread(pairs.Select(p => p.One.P99), F)} | {Spread(pairs.Select(p => p.Echo.P99), F)} | " +
                              $"{Spread(pairs.Select(p => p.One.P99 / p.Echo.P99), R)} | {R(PooledRatio(pairs, 99))} | {R(PooledRatio(pairs, 50))} | " +
                              $"{F(Median(pairs.Select(p => p.One.PeakMemoryMiB * 1000 / p.One.Clients)))} | " +
                              $"{F(Median(pairs.Select(p => p.Echo.PeakMemoryMiB * 1000 / p.Echo.Clients)))} | " +
                              $"{R(pairs.Max(p => Math.Max(p.One.GeneratorCores, p.Echo.GeneratorCores)))} | " +
                              $"{pairs.Max(p => Math.Max(p.One.GeneratorBacklogMax, p.Echo.GeneratorBacklogMax))} |");
        }
        // What one more player costs: the growth of the peak between the fewest and the most clients.
        var (few, most) = (byCount[0], byCount[^1]);
        double Growth(Func<(int Round, RunFigures One, RunFigures Echo, RunFigures? Two), RunFigures> side) =>
            (Median(most.Select(r => side(r).PeakMemoryMiB)) - Median(few.Select(r => side(r).PeakMemoryMiB)))
            * 1000 / (most.Key - few.Key);
        Console.WriteLine($"peak memory growth from {few.Key} to {most.Key} clients, MiB per 1,000: " +
                          $"server {F(Growth(r => r.One))}, echo {F(Growth(r => r.Echo))}");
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
