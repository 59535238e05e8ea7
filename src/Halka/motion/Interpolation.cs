/*
 * Creates one instance of each curve when the type initialises, so tweens share them; both bounces
 * use the three-segment shape.
 */
namespace Halka;

/// <summary>The easing curves the whole game shares.</summary>
public static class Interpolation
{
    public static readonly BounceOut bounceOut = new(3);
    public static readonly BounceIn bounceIn = new(3);
    public static readonly Linear linear = new();
    public static readonly Sine sine = new();
    public static readonly SineIn sineIn = new();
    public static readonly SineOut sineOut = new();
}
