namespace Halka;

/// <summary>
/// Rises to 1 like a falling ball, then dips and returns to 1 once per further bounce. The first arch is entered at
/// its middle, which is why its width is doubled.
/// </summary>
public class BounceOut : InterpolationMain
{
    private readonly float[] widths;
    private readonly float[] heights;

    public BounceOut(int bounces)
    {
        (widths, heights) = bounces switch
        {
            2 => (new[] { 0.6f, 0.4f }, new[] { 1f, 0.33f }),
            3 => (new[] { 0.4f, 0.4f, 0.2f }, new[] { 1f, 0.33f, 0.1f }),
            4 => (new[] { 0.34f, 0.34f, 0.2f, 0.15f }, new[] { 1f, 0.26f, 0.11f, 0.03f }),
            5 => (new[] { 0.3f, 0.3f, 0.2f, 0.1f, 0.1f }, new[] { 1f, 0.45f, 0.3f, 0.15f, 0.06f }),
            // Other counts would have no segments to walk and never reach 1.
            _ => throw new ArgumentOutOfRangeException(nameof(bounces), bounces, "A bounce curve has 2 to 5 bounces."),
        };
        widths[0] *= 2;
    }

    public override float apply(float a)
    {
        float x = widths[0] * 0.5f + a;
        float w = widths[^1];
        float h = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            if (x <= widths[i])
            {
                w = widths[i];
                h = heights[i];
                break;
            }
            x -= widths[i];
        }
        float p = x / w * (h * (4 / w));
        float q = x / w * p;
        return 1 - w * (p - q);
    }
}
