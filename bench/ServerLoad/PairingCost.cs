using System.Diagnostics;
using Halka.Server.Duel;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// What pairing by rating costs the hub of one process per tick, with that many players waiting at once: ratings
/// spread about 1000 as a live queue's are, waits of up to half a minute. Measured in this process, on the hub's own
/// pairing code, the best of a few batches (the machine is shared; the best is the code's own cost).
/// </summary>
public static class PairingCost
{
    public static void Print(TimeSpan tick)
    {
        Console.WriteLine($"pairing by rating, per tick of {tick.TotalMilliseconds:0} ms:");
        foreach (var waiting in new[] { 10, 100, 1000, 2000 })
        {
            var random = new Random(waiting);
            var ratings = Enumerable.Range(0, waiting).Select(_ => (int)(1000 + 200 * Normal(random))).ToArray();
            var waits = Enumerable.Range(0, waiting).Select(_ => (long)random.Next(30_000)).ToArray();
            var players = Enumerable.Range(0, waiting).ToList();
            var repeats = Math.Max(10, 200_000 / waiting);
            var best = double.MaxValue;
            var pairs = 0;
            for (var batch = 0; batch < 5; batch++)
            {
                var started = Stopwatch.GetTimestamp();
                for (var i = 0; i < repeats; i++)
                    pairs = RatedPairing.Pairs(players, p => ratings[p], p => waits[p]).Count;
                best = Math.Min(best, Stopwatch.GetElapsedTime(started).TotalMicroseconds / repeats);
            }
            Console.WriteLine($"  {waiting,5} waiting: {best,8:0.0} µs ({best / tick.TotalMicroseconds:P2} of the tick), {pairs} pairs made");
        }
    }

    private static double Normal(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}
