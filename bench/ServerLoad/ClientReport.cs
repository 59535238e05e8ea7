namespace Halka.Bench.ServerLoad;

/// <summary>What one generator's clients saw in play, handed from a generator process to the run as one JSON line.</summary>
public sealed record ClientReport(
    double[] Samples, string[] Finals, int Failures, int Repeats, int Surprises, long Beats,
    double CpuSeconds, double Cores, long BacklogMax);
