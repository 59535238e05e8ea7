namespace Halka.Platform;

/// <summary>What the player asked of every program on their desktop, where the desktop lets a program read it.</summary>
public interface IDesktopLook
{
    /// <summary>True when the desktop asks for fewer animations, false when it allows them, null when it does not say (yet).</summary>
    bool? reducedMotion { get; }
}
