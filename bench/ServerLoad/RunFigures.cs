namespace Halka.Bench.ServerLoad;

/// <summary>What one load run measured; the generator's figures are this process's own during play.</summary>
public sealed record RunFigures(
    string Name, int Clients, int Completed, int RoundTrips, double P50, double P99, double PeakMemoryMiB,
    double CpuSeconds, double WallSeconds, int Failures, int Repeats, int Surprises, long BeatsReceived,
    IReadOnlyList<double> Samples, double GeneratorCpuSeconds, double GeneratorCores, long GeneratorBacklogMax);
