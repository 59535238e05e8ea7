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

    /// <summary>Calls <paramref name="arrive"/> with k once client <paramref name="numbers"/>[k] is due, in order.</summary>
    public static async Task RunAsync(IReadOnlyList<int> numbers, int rate, Action<int> arrive, CancellationToken cancel)
    {
        var since = Stopwatch.StartNew();
        using var step = new PeriodicTimer(TimeSpan.FromMilliseconds(10));
        var next = 0;
        while (true)
        {
            while (next < numbers.Count && Offset(numbers[next], rate) <= since.Elapsed)
                arrive(next++);
            if (next == numbers.Count)
                return;
            await step.WaitForNextTickAsync(cancel);
        }
    }
}
