using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>The settings panel's switches for less motion, the colour-blind palette and larger text, each on and off.</summary>
public static class AccessSprites
{
    public static IEnumerable<Sprite> All()
    {
        foreach ((string name, Action<SKCanvas, float, float, float> icon) in new (string, Action<SKCanvas, float, float, float>)[]
        {
            ("motion", Still), ("colourblind", Eye), ("largetext", Letters),
        })
        {
            yield return Buttons.Round(name + "on", 240, Palette.Purple, icon);
            yield return Buttons.Round(name + "off", 240, Palette.Grey, icon);
        }
    }

    /// <summary>A ball at rest on a line, two faint trails behind it: motion calmed.</summary>
    private static void Still(SKCanvas canvas, float cx, float cy, float s) => Icons.Twice(canvas, s, (c, color) =>
    {
        using var fill = Shapes.Fill(color);
        c.DrawCircle(cx + s * 0.12f, cy - s * 0.02f, s * 0.17f, fill);
        using var line = Shapes.Stroke(color, s * 0.07f);
        c.DrawLine(cx - s * 0.4f, cy + s * 0.28f, cx + s * 0.4f, cy + s * 0.28f, line);
        using var trail = Shapes.Stroke(color.WithAlpha(0x90), s * 0.06f);
        c.DrawLine(cx - s * 0.38f, cy - s * 0.1f, cx - s * 0.14f, cy - s * 0.1f, trail);
        c.DrawLine(cx - s * 0.32f, cy + s * 0.06f, cx - s * 0.14f, cy + s * 0.06f, trail);
    });

    /// <summary>An eye: how colours are seen.</summary>
    private static void Eye(SKCanvas canvas, float cx, float cy, float s) => Icons.Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.07f);
        using var lid = new SKPath();
        lid.MoveTo(cx - s * 0.4f, cy);
        lid.QuadTo(cx, cy - s * 0.42f, cx + s * 0.4f, cy);
        lid.QuadTo(cx, cy + s * 0.42f, cx - s * 0.4f, cy);
        lid.Close();
        c.DrawPath(lid, line);
        using var fill = Shapes.Fill(color);
        c.DrawCircle(cx, cy, s * 0.13f, fill);
    });

    /// <summary>A small and a large A: the text grows.</summary>
    private static void Letters(SKCanvas canvas, float cx, float cy, float s)
    {
        Shapes.Text(canvas, "A", cx - s * 0.2f, cy + s * 0.08f, s * 0.4f, SKColors.White, shadow: true);
        Shapes.Text(canvas, "A", cx + s * 0.14f, cy, s * 0.68f, SKColors.White, shadow: true);
    }
}
