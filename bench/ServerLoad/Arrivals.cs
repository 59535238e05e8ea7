using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Players arriving one after another at a steady rate, the same for the duel server and the echo: client i comes
/// i / rate seconds after the first, in steps of 10 ms. A rate of 0 brings every client at once.
/// </summary>
public static class Arrivals
{
    public static TimeSpan Offset(int client, int rate) =>
        rate <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds((double)client / rate);

    public static async Task RunAsync(int clients, int rate, Action<int> arrive, CancellationToken cancel)
    {
        var since = Stopwatch.StartNew();
        using var step = new PeriodicTimer(TimeSpan.FromMilliseconds(10));
        var next = 0;
        while (true)
        {
            while (next < clients && Offset(next, rate) <= since.Elapsed)
                arrive(next++);
            if (next == clients)
                return;
            await step.WaitForNextTickAsync(cancel);
        }
    }
}
