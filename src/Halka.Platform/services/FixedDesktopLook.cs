namespace Halka.Platform;

/// <summary>A desktop whose wishes are known from the start: none for a host without a desktop, or what a test sets.</summary>
public sealed class FixedDesktopLook : IDesktopLook
{
    public FixedDesktopLook(bool? reducedMotion) => this.reducedMotion = reducedMotion;

    public bool? reducedMotion { get; }
}
