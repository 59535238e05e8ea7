using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// The keyboard sprite: each key is drawn inside exactly the rectangle of key space that types it
/// (<see cref="KeyboardKeys.keys"/>), inset by a small gap, on a dark panel.
/// </summary>
public static class KeyboardArt
{
    /// <summary>Pixels per unit of key space: 720 units across become 2160 pixels, twice a 1080-pixel-wide screen.</summary>
    public const float Scale = 3;

    /// <summary>The gap between a key's rectangle and its drawn tile, in key-space units.</summary>
    public const float Gap = 4;

    public static void Draw(SKCanvas canvas, float w, float h)
    {
        using (var panel = Shapes.Vertical(new SKRect(0, 0, w, h), new SKColor(0x1C, 0x16, 0x48, 0xE6), new SKColor(0x10, 0x0C, 0x2E, 0xF2)))
        {
            canvas.DrawRoundRect(new SKRect(0, 0, w, h), w * 0.02f, w * 0.02f, panel);
        }
        canvas.Scale(Scale);
        foreach (var (key, left, top, right, bottom) in KeyboardKeys.keys())
        {
            var rect = new SKRect(left + Gap, top + Gap, right - Gap, bottom - Gap);
            switch (key)
            {
                case KeyboardKeys.BACKSPACE:
                    Key(canvas, rect, Palette.UsedShade, Palette.UsedRim);
                    Icons.Backspace(canvas, rect.MidX, rect.MidY - 4, 46);
                    break;
                case KeyboardKeys.SPACE:
                    Key(canvas, rect, Palette.Cream, Palette.CreamRim);
                    Shapes.Text(canvas, "BOŞLUK", rect.MidX, rect.MidY - 4, 26, Palette.Ink);
                    break;
                case KeyboardKeys.ENTER:
                    Key(canvas, rect, Palette.Green.Bottom, Palette.Green.Rim);
                    Shapes.Text(canvas, "TAMAM", rect.MidX, rect.MidY - 4, 28, SKColors.White);
                    break;
                default:
                    Key(canvas, rect, Palette.Cream, Palette.CreamRim);
                    Shapes.Text(canvas, char.ToUpperInvariant(key).ToString(), rect.MidX, rect.MidY - 4, 34, Palette.Ink);
                    break;
            }
        }
    }

    private static void Key(SKCanvas canvas, SKRect rect, SKColor face, SKColor rim)
    {
        float radius = 12, depth = 6;
        using (var under = Shapes.Fill(rim))
        {
            canvas.DrawRoundRect(rect, radius, radius, under);
        }
        using var top = Shapes.Fill(face);
        canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - depth), radius, radius, top);
    }
}
