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
        // The colour-blind palette: blue for right, orange for wrong, and a shape on each besides its colour.
        yield return Marked(BoardSprites.LetterTile("hintgenblind", Palette.Sky, Palette.SkyShade, Palette.SkyRim), Corner.Star);
        yield return Marked(BoardSprites.LetterTile("wronggen", Palette.Peach, Palette.PeachShade, Palette.PeachRim), Corner.Cross);
        yield return Buttons.Badge("tickblind", 576, Palette.Blue, Icons.Check);
        yield return Buttons.Badge("questionyesblind", 576, Palette.Blue, BoardSprites.QuestionYes);
        yield return Buttons.Badge("questionnoblind", 576, Palette.Orange, Icons.Cross);
    }

    private enum Corner
    {
        Star,
        Cross,
    }

    /// <summary>The tile with a small sign in its top right corner, clear of the letter in its middle.</summary>
    private static Sprite Marked(Sprite tile, Corner corner) => new(tile.Name, tile.Width, tile.Height, (c, w, h) =>
    {
        tile.Draw(c, w, h);
        float x = w * 0.81f, y = h * 0.15f, r = w * 0.08f;
        if (corner == Corner.Star)
        {
            Icons.Star(c, x, y, r * 1.5f, Palette.SkyRim);
            return;
        }
        using var line = Shapes.Stroke(Palette.PeachRim, w * 0.045f);
        c.DrawLine(x - r * 0.8f, y - r * 0.8f, x + r * 0.8f, y + r * 0.8f, line);
        c.DrawLine(x - r * 0.8f, y + r * 0.8f, x + r * 0.8f, y - r * 0.8f, line);
    });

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
