/*
 * Checks the easing curves against a table of inputs and expected results, and checks that the
 * bounce curves reject unsupported bounce counts. A table row carries a function rather than a
 * number, so the curve runs inside the test and a failure is reported under the row's name. The
 * tolerance belongs to the row: zero demands the exact single-precision value, while Near allows
 * for rounding in the bounces.
 */
namespace Halka.Tests.motion;

public sealed class InterpolationTests
{
    /// <summary>
    /// Fewer bounces stretch the first rise: this curve first reaches 1 at 0.6, where the shared
    /// bounceOut does so at 0.4.
    /// </summary>
    private static readonly BounceOut twoBounces = new(2);

    // The sines and the ends are exact in single precision; the bounce tables hold two-digit heights.
    private const float Near = 1e-5f;

    /// <summary>
    /// The first rise of a bounce is a square: bounceOut at 0.2 is (0.2 / 0.4)² = 0.25. bounceIn
    /// mirrors bounceOut, so its value at 0.4 is 1 - bounceOut(0.6) = 1 - 0.67 = 0.33. The
    /// three-argument form blends between two ends, which may run downwards: from 20 to 10 at 0.6
    /// gives 20 - 10 × 0.67 = 13.3.
    /// </summary>
    public static TheoryData<string, Func<float>, float, float> Values => new()
    {
        { "bounceOut 0", () => Interpolation.bounceOut.apply(0), 0, Near },
        { "bounceOut 0.2", () => Interpolation.bounceOut.apply(0.2f), 0.25f, Near },
        { "bounceOut 0.4", () => Interpolation.bounceOut.apply(0.4f), 1, Near },
        { "bounceOut 0.6", () => Interpolation.bounceOut.apply(0.6f), 0.67f, Near },
        { "bounceOut 0.8", () => Interpolation.bounceOut.apply(0.8f), 1, Near },
        { "bounceOut 0.9", () => Interpolation.bounceOut.apply(0.9f), 0.9f, Near },
        { "bounceOut 1", () => Interpolation.bounceOut.apply(1), 1, Near },
        { "bounceOut 1 in single precision, a hair short", () => Interpolation.bounceOut.apply(1), 0.99999988f, 0 },
        { "bounceOut past the end", () => Interpolation.bounceOut.apply(1.5f), 1, Near },
        { "bounceIn 0", () => Interpolation.bounceIn.apply(0), 0, Near },
        { "bounceIn 0.1", () => Interpolation.bounceIn.apply(0.1f), 0.1f, Near },
        { "bounceIn 0.4", () => Interpolation.bounceIn.apply(0.4f), 0.33f, Near },
        { "bounceIn 0.6", () => Interpolation.bounceIn.apply(0.6f), 0, Near },
        { "bounceIn 1", () => Interpolation.bounceIn.apply(1), 1, Near },
        { "two bounces, still rising", () => twoBounces.apply(0.5f), 0.5f / 0.6f * (0.5f / 0.6f), Near },
        { "two bounces, first at 1", () => twoBounces.apply(0.6f), 1, Near },
        { "two bounces, the dip", () => twoBounces.apply(0.8f), 0.67f, Near },
        { "linear 0.3", () => Interpolation.linear.apply(0.3f), 0.3f, 0 },
        { "sine 0", () => Interpolation.sine.apply(0), 0, 0 },
        { "sine 0.5", () => Interpolation.sine.apply(0.5f), 0.5f, 0 },
        { "sine 1", () => Interpolation.sine.apply(1), 1, 0 },
        { "sineIn 0", () => Interpolation.sineIn.apply(0), 0, 0 },
        { "sineIn 0.5", () => Interpolation.sineIn.apply(0.5f), 0.29289323f, 0 },
        { "sineIn 1", () => Interpolation.sineIn.apply(1), 1, 0 },
        { "sineOut 0", () => Interpolation.sineOut.apply(0), 0, 0 },
        { "sineOut 0.5", () => Interpolation.sineOut.apply(0.5f), 0.70710677f, 0 },
        { "sineOut 1", () => Interpolation.sineOut.apply(1), 1, 0 },
        // Near the ends single-precision cosines and sines would be off by far more than the last digit.
        { "sine 0.001", () => Interpolation.sine.apply(0.001f), 2.4673993E-06f, 0 },
        { "sineIn 0.001", () => Interpolation.sineIn.apply(0.001f), 1.2337005E-06f, 0 },
        { "sineOut 0.1", () => Interpolation.sineOut.apply(0.1f), 0.15643446f, 0 },
        { "linear from 10 to 20", () => Interpolation.linear.apply(10, 20, 0.25f), 12.5f, 0 },
        { "sineOut from 10 to 20 at the end", () => Interpolation.sineOut.apply(10, 20, 1), 20, 0 },
        { "bounceOut from 20 down to 10", () => Interpolation.bounceOut.apply(20, 10, 0.6f), 13.3f, Near },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Curve_values(string name, Func<float> value, float expected, float tolerance)
    {
        // The R format prints enough digits to tell neighbouring floats apart, which the rows with
        // zero tolerance need.
        Assert.True(Math.Abs(value() - expected) <= tolerance, $"{name}: {value():R}, expected {expected:R}");
    }

    /// <summary>
    /// 1 and 6 are the nearest counts on either side of the accepted range, and both constructors
    /// must refuse them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void Bounce_counts_outside_two_to_five_are_refused(int bounces)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new BounceOut(bounces));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BounceIn(bounces));
    }
}
