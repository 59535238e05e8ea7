using System.Globalization;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Runs the duel server and the echo baseline one after the other under the same load on loopback, prints both
/// and their ratios, and stops by itself: every wait is bounded by --limit-seconds.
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
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Option(args, "--limit-seconds", 300)));
        var dataDir = Directory.CreateTempSubdirectory("halka-server-load-").FullName;
        try
        {
            RunFigures duel;
            using (var server = await StartDuelServer(Path.Combine(dataDir, "single"), Array.Empty<string>(), limit.Token))
                duel = await DuelLoad.RunAsync("one instance", new[] { server }, clients, limit.Token);

            RunFigures shared = null;
            if (sharedClients > 0)
            {
                using var services = SharedServices.Start();
                var together = new[] { "--database", services.Database, "--redis", services.Redis };
                using var first = await StartDuelServer(Path.Combine(dataDir, "first"), together, limit.Token);
                using var second = await StartDuelServer(Path.Combine(dataDir, "second"), together, limit.Token);
                shared = await DuelLoad.RunAsync("two instances", new[] { first, second }, sharedClients, limit.Token);
            }

            RunFigures echo;
            using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "ServerLoad.dll"),
                       new[] { "--echo-server", "--urls", "http://127.0.0.1:0" }, limit.Token))
                echo = await EchoLoad.RunAsync(server, clients, limit.Token);

            Print(duel, shared, echo);
            var sound = Sound(duel, clients) && (shared == null || Sound(shared, sharedClients)) && echo.Failures == 0;
            Console.WriteLine(sound
                ? $"all {duel.Completed + (shared?.Completed ?? 0)} duels completed, no message lost"
                : "FAILED: not every duel completed cleanly");
            return sound ? 0 : 1;
        }
        catch (OperationCanceledException)
        {
            Console.WriteLine("FAILED: the run did not finish within its limit");
            return 1;
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static Task<ChildServer> StartDuelServer(string dataDir, string[] more, CancellationToken cancel) =>
        ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"),
            new[]
            {
                "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--bot-after", "0",
                // The clients' think times start at 0.3 s: below the fair-play floor, which would turn
                // the run into one of repeats. Builds without the floor ignore these options.
                "--answer-floor", "0", "--answer-floor-per-letter", "0",
            }.Concat(more), cancel);

    private static bool Sound(RunFigures run, int clients) =>
        run.Completed == clients / 2 && run.Failures == 0 && run.Surprises == 0;

    private static void Print(RunFigures duel, RunFigures shared, RunFigures echo)
    {
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        string R(double a, double b) => (a / b).ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"| run | clients | duels done | round trips | p50 ms | p99 ms | peak MiB | CPU s | wall s | failures | repeats | beats |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in new[] { duel, shared, echo }.Where(r => r != null))
            Console.WriteLine($"| {r.Name} | {r.Clients} | {r.Completed} | {r.RoundTrips} | {F(r.P50)} | {F(r.P99)} | " +
                              $"{F(r.PeakMemoryMiB)} | {F(r.CpuSeconds)} | {F(r.WallSeconds)} | {r.Failures} | {r.Repeats} | {r.BeatsReceived} |");
        Console.WriteLine($"| ratio duel / echo | | | | {R(duel.P50, echo.P50)} | {R(duel.P99, echo.P99)} | " +
                          $"{R(duel.PeakMemoryMiB, echo.PeakMemoryMiB)} | {R(duel.CpuSeconds, echo.CpuSeconds)} | | | | |");
        if (shared != null)
            Console.WriteLine($"| ratio two instances / one | | | | {R(shared.P50, duel.P50)} | {R(shared.P99, duel.P99)} | " +
                              $"{R(shared.PeakMemoryMiB, duel.PeakMemoryMiB)} | {R(shared.CpuSeconds, duel.CpuSeconds)} | | | | |");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
