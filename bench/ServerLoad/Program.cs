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
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Option(args, "--limit-seconds", 300)));
        var dataDir = Directory.CreateTempSubdirectory("halka-server-load-").FullName;
        try
        {
            RunFigures duel;
            using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"),
                       new[]
                       {
                           "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--bot-after", "0",
                           // The clients' think times start at 0.3 s: below the fair-play floor, which would turn
                           // the run into one of repeats. Builds without the floor ignore these options.
                           "--answer-floor", "0", "--answer-floor-per-letter", "0",
                       }, limit.Token))
                duel = await DuelLoad.RunAsync(server, clients, limit.Token);

            RunFigures echo;
            using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "ServerLoad.dll"),
                       new[] { "--echo-server", "--urls", "http://127.0.0.1:0" }, limit.Token))
                echo = await EchoLoad.RunAsync(server, clients, limit.Token);

            Print(duel, echo);
            var sound = duel.Completed == clients / 2 && duel.Failures == 0 && duel.Surprises == 0 && echo.Failures == 0;
            Console.WriteLine(sound
                ? $"all {duel.Completed} duels completed, no message lost"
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

    private static void Print(RunFigures duel, RunFigures echo)
    {
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        string R(double a, double b) => (a / b).ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"| run | clients | duels done | round trips | p50 ms | p99 ms | peak MiB | CPU s | wall s | failures | repeats | beats |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in new[] { duel, echo })
            Console.WriteLine($"| {r.Name} | {r.Clients} | {r.Completed} | {r.RoundTrips} | {F(r.P50)} | {F(r.P99)} | " +
                              $"{F(r.PeakMemoryMiB)} | {F(r.CpuSeconds)} | {F(r.WallSeconds)} | {r.Failures} | {r.Repeats} | {r.BeatsReceived} |");
        Console.WriteLine($"| ratio duel / echo | | | | {R(duel.P50, echo.P50)} | {R(duel.P99, echo.P99)} | " +
                          $"{R(duel.PeakMemoryMiB, echo.PeakMemoryMiB)} | {R(duel.CpuSeconds, echo.CpuSeconds)} | | | | |");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
