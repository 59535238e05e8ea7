namespace Halka.Platform;

/// <summary>The device's wall clock; only reward timing and the reminder read it, tests set it.</summary>
public interface IClock
{
    DateTime now { get; }
}
