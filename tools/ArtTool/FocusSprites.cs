using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// The keyboard focus's ring, cut in two pieces the game lays around any button: a rounded corner and a straight
/// piece of the same band, stretched along its length. The band is a bright yellow between two dark rims, so it
/// stands out on the dark board as on a gold or cream button, and in either palette.
/// </summary>
public static class FocusSprites
{
    public const int Side = 128;

    /// <summary>The band's width as a share of the corner's side.</summary>
    private const float Band = 0.42f;

    /// <summary>The yellow's width as a share of the band's.</summary>
    private const float Core = 0.56f;

    private static readonly SKColor Yellow = new(0xFF, 0xD8, 0x3A);

    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("focuscorner", Side, Side, Corner);
        yield return new Sprite("focusedge", 16, Side, Edge);
    }

    /// <summary>The top left corner: a quarter of a ring about the bottom right corner of the square.</summary>
    private static void Corner(SKCanvas c, float w, float h)
    {
        float band = w * Band;
        float radius = w - band / 2;
        var oval = new SKRect(w - radius, h - radius, w + radius, h + radius);
        using var path = new SKPath();
        path.AddArc(oval, 180, 90);
        using var rim = Shapes.Stroke(Palette.Ink, band);
        rim.StrokeCap = SKStrokeCap.Butt;
        c.DrawPath(path, rim);
        using var core = Shapes.Stroke(Yellow, band * Core);
        core.StrokeCap = SKStrokeCap.Butt;
        c.DrawPath(path, core);
    }

    /// <summary>The band along the top, as it leaves the corner.</summary>
    private static void Edge(SKCanvas c, float w, float h)
    {
        float band = h * Band;
        using var rim = Shapes.Fill(Palette.Ink);
        rim.IsAntialias = false;
        c.DrawRect(0, 0, w, band, rim);
        using var core = Shapes.Fill(Yellow);
        core.IsAntialias = false;
        float inset = band * (1 - Core) / 2;
        c.DrawRect(0, inset, w, band * Core, core);
    }
}
