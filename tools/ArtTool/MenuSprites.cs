/*
 * Lists the menu's sprites and paints those that are more than a button with a pictogram. All
 * pairs a file name and a pixel size with a drawing method; the round and pill buttons come from
 * Buttons, which is handed a pictogram to place. TitleArt is shared by the title sprite and by
 * Splash, which lays it over its ring of tiles. The drawing methods take their measures from the
 * width and height they receive, so a sprite's size can change without touching its painting.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>The background, the title pictures and the main menu's buttons and switches.</summary>
public static class MenuSprites
{
    public const string Title = "Harf Halkası";

    /// <summary>
    /// An iterator, so entries are created as the caller walks through them. Mockups loads sprites
    /// by these same names with .png added, so a renamed entry must be renamed there too.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("back", 2048, 2048, Background);
        yield return new Sprite("splashname", 1536, 1536, Splash);
        // The title box is 0.96 of 1800, or 1728 wide, and the full 760 high, centred in the
        // picture.
        yield return new Sprite("name", 1800, 760, (c, w, h) => TitleArt(c, w / 2, h * 0.5f, w * 0.96f, h));
        yield return Buttons.Round("options", 280, Palette.Purple, Icons.Gear);
        yield return Buttons.Round("sharebutton", 384, Palette.Teal, Icons.Share);
        yield return Buttons.Round("likebutton", 384, Palette.Pink, Icons.Heart);
        yield return Buttons.Round("face", 424, Palette.Blue, Icons.SocialF);
        // Keep this and the next entry the same size: the menu mock-up works out one width from
        // the proportions of "online" and uses it for both.
        yield return new Sprite("offline", 1472, 460, (c, w, h) => Buttons.Pill(c, w, h, Palette.Orange, "OYNA", Icons.Play));
        yield return new Sprite("online", 1472, 460, (c, w, h) => Buttons.Pill(c, w, h, Palette.Teal, "DÜELLO", Versus));
        // On and off states share a size and differ in pictogram and colour, so swapping one for
        // the other does not move the switch.
        yield return Buttons.Round("soundon", 240, Palette.Purple, (c, x, y, s) => Icons.Speaker(c, x, y, s, true));
        yield return Buttons.Round("soundoff", 240, Palette.Grey, (c, x, y, s) => Icons.Speaker(c, x, y, s, false));
        yield return Buttons.Round("musicon", 240, Palette.Purple, (c, x, y, s) => Icons.Note(c, x, y, s, true));
        yield return Buttons.Round("musicoff", 240, Palette.Grey, (c, x, y, s) => Icons.Note(c, x, y, s, false));
    }

    /// <summary>A calm night-violet gradient with a warm glow behind the ring and a few faint rings echoing it.</summary>
    private static void Background(SKCanvas canvas, float w, float h)
    {
        // The layers go from back to front: an opaque base first, then two glows and the faint
        // marks, which are see-through and would be hidden if the base came later.
        var all = new SKRect(0, 0, w, h);
        using (var paint = Shapes.Vertical(all, Palette.BackTop, Palette.BackBottom))
        {
            canvas.DrawRect(all, paint);
        }
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.66f), w * 0.55f,
                new[] { Palette.BackGlow.WithAlpha(0x70), Palette.BackGlow.WithAlpha(0) }, SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRect(all, glow);
        }
        using (var warm = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.1f), w * 0.5f,
                new[] { Palette.Warm.WithAlpha(0x30), Palette.Warm.WithAlpha(0) }, SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRect(all, warm);
        }
        using var ring = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x0C), w * 0.012f);
        // Fractions: x and the radius of the width, y of the height. The last ring has the same
        // centre as the glow above, (0.5, 0.66), so the two must move together.
        foreach (var (x, y, r) in new[] { (0.12f, 0.2f, 0.16f), (0.9f, 0.36f, 0.1f), (0.08f, 0.86f, 0.12f), (0.92f, 0.9f, 0.2f), (0.5f, 0.66f, 0.47f) })
        {
            canvas.DrawCircle(w * x, h * y, w * r, ring);
        }
        using var dot = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x22));
        // Here the radius is in thousandths of the width, so 3 becomes about 6 pixels on the
        // 2048-pixel sprite.
        foreach (var (x, y, r) in new[] { (0.2f, 0.08f, 3f), (0.78f, 0.14f, 4f), (0.64f, 0.05f, 2.5f), (0.33f, 0.3f, 2f), (0.86f, 0.6f, 3f), (0.14f, 0.52f, 2.5f), (0.7f, 0.94f, 3f), (0.3f, 0.96f, 2f) })
        {
            canvas.DrawCircle(w * x, h * y, r * w / 1000, dot);
        }
    }

    /// <summary>The splash: the title over a ring of letter tiles, square because it is placed square.</summary>
    private static void Splash(SKCanvas canvas, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        string letters = "HARFHALKASI";
        // Tile centres lie 0.36 of the width out and half a tile adds 0.065, so an upright tile
        // ends at 0.425, inside the edge at 0.5 with room left for the tilt.
        float ring = w * 0.36f, tile = w * 0.13f;
        using (var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), ring * 1.25f,
                new[] { Palette.BackGlow.WithAlpha(0xA0), Palette.BackGlow.WithAlpha(0x40), Palette.BackGlow.WithAlpha(0) },
                new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawCircle(cx, cy, ring * 1.25f, disc);
        }
        using (var track = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x50), w * 0.006f))
        {
            canvas.DrawCircle(cx, cy, ring, track);
        }
        for (int i = 0; i < letters.Length; i++)
        {
            // Letter 0 stands at the top and the rest follow clockwise, 360 / 11 or about 32.7
            // degrees apart.
            double a = -Math.PI / 2 + i * 2 * Math.PI / letters.Length;
            float x = cx + ring * (float)Math.Cos(a), y = cy + ring * (float)Math.Sin(a);
            canvas.Save();
            // Turns about the tile's own centre, so the tile tilts without leaving the ring. The
            // letter is drawn before Restore and so tilts along. With eleven letters, the first
            // and last are neighbours with the same tilt.
            canvas.RotateDegrees(i % 2 == 0 ? -7 : 6, x, y);
            var rect = new SKRect(x - tile * 0.445f, y - tile / 2, x + tile * 0.445f, y + tile / 2);
            Shapes.Tile(canvas, rect, Palette.Cream, Palette.CreamShade, Palette.CreamRim);
            Shapes.Text(canvas, letters[i].ToString(), x, y - tile * 0.05f, tile * 0.52f, Palette.Ink);
            canvas.Restore();
        }
        // Comes last so the title lies over the disc, track and tiles.
        TitleArt(canvas, cx, cy, w * 0.62f, w * 0.5f);
    }

    /// <summary>"Harf Halkası" on two lines, gold with a dark edge, fitted into the given box.</summary>
    public static void TitleArt(SKCanvas canvas, float cx, float cy, float width, float height)
    {
        // The longer word sets the size for both lines, so they match. For the 760-high title
        // sprite the cap is 0.42 * 760, about 319, and the width limit can only lower it.
        float size = Math.Min(Shapes.Fit("Halkası", height * 0.42f, width * 0.92f), height * 0.42f);
        float gap = size * 1.08f;
        // Drawn before the letters, which cover any glint they overlap.
        Glints(canvas, cx, cy, Math.Min(width, size * 4.2f), gap * 2.1f);
        using var font = Shapes.Font(size);
        foreach (var (line, y) in new[] { ("Harf", cy - gap / 2), ("Halkası", cy + gap / 2) })
        {
            font.MeasureText(line, out SKRect b);
            // The measured bounds are relative to the start of the baseline, so subtracting their
            // middle centres the visible ink and not the font's line box.
            float x = cx - b.MidX, baseY = y - b.MidY;
            using (var shadow = Shapes.Blurred(new SKColor(0x0A, 0x05, 0x25, 0xA0), size * 0.06f))
            {
                canvas.DrawText(line, x, baseY + size * 0.09f, SKTextAlign.Left, font, shadow);
            }
            // One thick edge under the whole word, wide enough to close the gaps between letters, like a sticker.
            using (var edge = Shapes.Stroke(new SKColor(0x5A, 0x2A, 0x0A), size * 0.24f))
            {
                // The lower copy makes the edge thicker underneath, like the side of a raised
                // letter. The stroke is centred on the outline, so 0.12 of the size lies outside
                // it.
                canvas.DrawText(line, x, baseY + size * 0.05f, SKTextAlign.Left, font, edge);
                canvas.DrawText(line, x, baseY, SKTextAlign.Left, font, edge);
            }
            using (var lip = Shapes.Stroke(new SKColor(0xFF, 0xF4, 0xC8, 0x90), size * 0.03f))
            {
                canvas.DrawText(line, x, baseY, SKTextAlign.Left, font, lip);
            }
            // An upright gradient needs just the top and bottom, so the box has no width. Using
            // this line's own ink gives both words the full run from light to dark gold.
            var box = new SKRect(0, baseY + b.Top, 0, baseY + b.Bottom);
            using var fill = Shapes.Vertical(box, Palette.Gold.Top, Palette.Gold.Bottom);
            canvas.DrawText(line, x, baseY, SKTextAlign.Left, font, fill);
        }
    }

    /// <summary>Four-pointed glints around the title, so the gold reads as shining.</summary>
    private static void Glints(SKCanvas canvas, float cx, float cy, float width, float height)
    {
        using var glow = Shapes.Blurred(new SKColor(0xFF, 0xF3, 0xC0, 0xC0), height * 0.02f);
        using var fill = Shapes.Fill(new SKColor(0xFF, 0xFB, 0xE8));
        foreach (var (x, y, size) in new[] { (-0.44f, -0.3f, 0.12f), (0.4f, -0.42f, 0.09f), (0.47f, 0.16f, 0.07f), (-0.36f, 0.4f, 0.06f) })
        {
            // Positions are offsets from the centre as parts of the box, and the radius is a part
            // of its height.
            float gx = cx + x * width, gy = cy + y * height, r = size * height;
            using var path = new SKPath();
            path.MoveTo(gx, gy - r);
            // With the glint's centre as control point, the four sides bend inwards and leave thin
            // spikes; the sideways ones reach 0.7 of the upright ones.
            path.QuadTo(gx, gy, gx + r * 0.7f, gy);
            path.QuadTo(gx, gy, gx, gy + r);
            path.QuadTo(gx, gy, gx - r * 0.7f, gy);
            path.QuadTo(gx, gy, gx, gy - r);
            path.Close();
            canvas.DrawCircle(gx, gy, r * 0.35f, glow);
            canvas.DrawPath(path, fill);
        }
    }

    /// <summary>
    /// Has the same signature as the pictograms, so Buttons.Pill can take lettering in the place of
    /// an icon.
    /// </summary>
    private static void Versus(SKCanvas canvas, float cx, float cy, float s) =>
        Shapes.Text(canvas, "VS", cx, cy, s * 0.5f, SKColors.White, shadow: true);
}
