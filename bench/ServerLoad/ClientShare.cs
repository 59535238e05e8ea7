namespace Halka.Bench.ServerLoad;

/// <summary>
/// The clients one generator drives: every <see cref="Step"/>-th of <see cref="Total"/> from <see cref="First"/>,
/// so that with two generators each has every other arrival and neither is idle while the other is busy.
/// </summary>
public sealed record ClientShare(int First, int Step, int Total)
{
    public static ClientShare All(int total) => new(0, 1, total);

    /// <summary>The clients' numbers in the whole run, which name them and time their arrival.</summary>
    public int[] Clients => Enumerable.Range(0, Total).Where(i => i % Step == First).ToArray();
}
