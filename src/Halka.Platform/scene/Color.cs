namespace Halka.Platform;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
}
