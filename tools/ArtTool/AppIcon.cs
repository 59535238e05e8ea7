using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// The application's icon: a letter tile "H" inside a gold ring of tiles on the night-violet of the background. Each
/// size is drawn on its own, dropping the small tiles and the gloss where they would turn to noise.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the freedesktop hicolor theme, and 512 for the window.</summary>
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256, 512 };

    public static string FileName(int size) => $"halka-{size}.png";

    /// <summary>The Windows icon of the .exe, holding the sizes up to 256.</summary>
    public const string WindowsFileName = "halka.ico";

    public static Sprite At(int size) => new($"icon {size}", size, size, (c, w, _) => Draw(c, w));

    private static void Draw(SKCanvas canvas, float s)
    {
        bool tiny = s <= 16;
        bool small = s <= 32;
        float margin = tiny ? 0 : s * 0.045f;
        var plate = new SKRect(margin, margin, s - margin, s - margin);
        float radius = plate.Width * (tiny ? 0.18f : 0.22f);
        if (!small)
        {
            using var shadow = Shapes.Blurred(Palette.Shadow, s * 0.015f);
            canvas.DrawRoundRect(Shapes.Offset(plate, s * 0.012f), radius, radius, shadow);
        }
        using (var back = Shapes.Vertical(plate, Palette.BackTop, Palette.BackBottom))
        {
            canvas.DrawRoundRect(plate, radius, radius, back);
        }
        float cx = s / 2, cy = s / 2;
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), plate.Width * 0.5f,
                new[] { Palette.BackGlow.WithAlpha(0xB0), Palette.BackGlow.WithAlpha(0) }, SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRoundRect(plate, radius, radius, glow);
        }
        float ring = plate.Width * 0.33f;
        using (var gold = Shapes.Stroke(Palette.Gold.Bottom, Math.Max(1.2f, plate.Width * 0.045f)))
        {
            canvas.DrawCircle(cx, cy, ring, gold);
        }
        if (!small)
        {
            RingTiles(canvas, cx, cy, ring, plate.Width * 0.15f, s >= 128);
        }
        float tile = plate.Width * (small ? 0.5f : 0.4f);
        var centre = new SKRect(cx - tile * 0.46f, cy - tile / 2, cx + tile * 0.46f, cy + tile / 2);
        if (small)
        {
            using var face = Shapes.Fill(Palette.Cream);
            canvas.DrawRoundRect(centre, tile * 0.16f, tile * 0.16f, face);
        }
        else
        {
            Shapes.Tile(canvas, centre, Palette.Cream, Palette.CreamShade, Palette.CreamRim);
        }
        // Small icons get an outline of the ink itself: the font's strokes alone fade to grey at a few pixels.
        Shapes.Text(canvas, "H", cx, cy - tile * (small ? 0 : 0.04f), tile * (small ? 0.7f : 0.62f), Palette.Ink,
            outline: s <= 64 ? Palette.Ink : null);
    }

    /// <summary>Tiles standing on the ring, the letters of "HALKA" on them where the icon is big enough to read them.</summary>
    private static void RingTiles(SKCanvas canvas, float cx, float cy, float ring, float tile, bool letters)
    {
        const string word = "HALKA";
        for (int i = 0; i < word.Length; i++)
        {
            double a = -Math.PI / 2 + (i + 0.5) * 2 * Math.PI / 6;
            float x = cx + ring * (float)Math.Cos(a), y = cy + ring * (float)Math.Sin(a);
            canvas.Save();
            canvas.RotateDegrees(i % 2 == 0 ? -8 : 7, x, y);
            var rect = new SKRect(x - tile * 0.445f, y - tile / 2, x + tile * 0.445f, y + tile / 2);
            Shapes.Tile(canvas, rect, Palette.Cream, Palette.CreamShade, Palette.CreamRim);
            if (letters)
            {
                Shapes.Text(canvas, word[i].ToString(), x, y - tile * 0.05f, tile * 0.52f, Palette.Ink);
            }
            canvas.Restore();
        }
    }
}
