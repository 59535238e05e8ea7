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

    public double Percentile(double p)
    {
        lock (samples)
        {
            if (samples.Count == 0)
                return double.NaN;
            var sorted = samples.Order().ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
