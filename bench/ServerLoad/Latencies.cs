/*
 * Guards one list with a lock for adding and reading; percentiles are worked out on a copy, so
 * sorting does not hold up Add.
 */
namespace Halka.Bench.ServerLoad;

/// <summary>Round trips in milliseconds, collected from many clients at once.</summary>
public sealed class Latencies
{
    private readonly List<double> samples = new();

    public void Add(double milliseconds)
    {
        lock (samples)
            samples.Add(milliseconds);
    }

    public int Count
    {
        get
        {
            lock (samples)
                return samples.Count;
        }
    }

    public double[] Samples
    {
        get
        {
            lock (samples)
                return samples.ToArray();
        }
    }

    public double Percentile(double p) => Percentile(Samples, p);

    /// <summary>
    /// Nearest rank, without interpolation: of 10 samples, p 50 gives index 4 and p 99 rounds 9.9
    /// up to index 9. The clamp makes p 0 the lowest sample; no samples give NaN.
    /// </summary>
    public static double Percentile(IEnumerable<double> samples, double p)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length == 0 ? double.NaN
            : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
