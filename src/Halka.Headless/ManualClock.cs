using Halka.Platform;

namespace Halka.Headless;

/// <summary>A wall clock that tests set and move by hand.</summary>
public sealed class ManualClock : IClock
{
    public DateTime now { get; set; } = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    public void Advance(TimeSpan by) => now += by;
}
