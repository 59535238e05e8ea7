/*
 * Defines the lobby's and message box's sprites as named sizes with drawing callbacks, which run
 * only when a sprite is drawn. Two builders serve pairs: Result paints the won and the lost
 * picture from one flag, and InfoButton paints both message buttons from a tone and a pictogram.
 * Nickname and InfoBox each lay their own content over PurpleCard, which therefore has to be
 * painted first. Measures are mostly shares of the picture's width and height, so the parts keep
 * their places when a size changes.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>The lobby's sprites, the message box and the fully transparent "empty".</summary>
public static class DuelSprites
{
    // The lobby shows "emptybutton" at 0.6 of its own aspect ratio, so it is drawn stretched by the inverse.
    private const float EmptyButtonSquash = 0.6f;

    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("empty", 4, 4, (c, w, h) => { });
        yield return new Sprite("emptybutton", 1440, 576, (c, w, h) =>
        {
            // From here on the drawing is in a space 1440 × 0.6 = 864 wide, which the canvas
            // widens back to 1440. Corners come out stretched here and round again once the lobby
            // squeezes the picture.
            c.Scale(1 / EmptyButtonSquash, 1);
            float sw = w * EmptyButtonSquash;
            var rect = new SKRect(sw * 0.03f, h * 0.05f, sw * 0.97f, h * 0.93f);
            Shapes.Raised(c, rect, rect.Height * 0.3f, Palette.Purple);
            using var ring = Shapes.Stroke(Palette.Gold.Top.WithAlpha(0xC0), h * 0.025f);
            // The bottom 8 % is left out so that the gold line frames the button's upper face
            // rather than its full height.
            var face = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - rect.Height * 0.08f);
            c.DrawRoundRect(Shapes.Inset(face, h * 0.035f), rect.Height * 0.26f, rect.Height * 0.26f, ring);
        });
        yield return new Sprite("videogold", 720, 288, (c, w, h) => Buttons.Pill(c, w, h, Palette.Orange, "İZLE", Icons.Video));
        yield return new Sprite("nickname", 1920, 768, Nickname);
        // The size follows the key layout times the drawing's scale, so changing either resizes
        // the sprite; the cast drops any fraction of a pixel.
        yield return new Sprite("keyboard", (int)(KeyboardKeys.WIDTH * KeyboardArt.Scale), (int)(KeyboardKeys.HEIGHT * KeyboardArt.Scale), KeyboardArt.Draw);
        yield return new Sprite("youwin", 1920, 1920, (c, w, h) => Result(c, w, h, true));
        yield return new Sprite("youlose", 1920, 1920, (c, w, h) => Result(c, w, h, false));
        yield return new Sprite("infobox", 1728, 1382, InfoBox);
        yield return new Sprite("infobuttoncheck", 442, 276, (c, w, h) => InfoButton(c, w, h, Palette.Green, Icons.Check));
        yield return new Sprite("infobuttoncross", 442, 276, (c, w, h) => InfoButton(c, w, h, Palette.Red, Icons.Cross));
    }

    /// <summary>The nickname box: a heading, and a dark field in the band where the typed name is shown in white.</summary>
    private static void Nickname(SKCanvas canvas, float w, float h)
    {
        var card = new SKRect(w * 0.01f, h * 0.02f, w * 0.99f, h * 0.97f);
        PurpleCard(canvas, card, h * 0.16f);
        Shapes.Text(canvas, "İSMİNİZİ YAZIN", w / 2, h * 0.24f, h * 0.13f, Palette.Gold.Top, shadow: true);
        var field = new SKRect(w * 0.09f, h * 0.44f, w * 0.91f, h * 0.8f);
        using (var fill = Shapes.Fill(new SKColor(0x0B, 0x08, 0x26, 0xB0)))
        {
            // Half the height as the radius turns the field into a pill; the outline below uses
            // the same figures to lie exactly on its edge.
            canvas.DrawRoundRect(field, field.Height / 2, field.Height / 2, fill);
        }
        using var edge = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x90), h * 0.012f);
        canvas.DrawRoundRect(field, field.Height / 2, field.Height / 2, edge);
    }

    /// <summary>The result of a duel: a badge with rays and a ribbon; its lower fifth stays clear for the gold won.</summary>
    private static void Result(SKCanvas canvas, float w, float h, bool win)
    {
        float cx = w / 2, cy = h * 0.38f, r = w * 0.25f;
        Tone tone = win ? Palette.Gold : Palette.Grey;
        // The rays fade to nothing at 0.98 of the distance from the centre to the picture's top,
        // so they are not cut off there. A loss gets the same rays, only fainter.
        using (var rays = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), cy * 0.98f,
                new[] { tone.Top.WithAlpha(win ? (byte)0x90 : (byte)0x40), tone.Top.WithAlpha(0) }, SKShaderTileMode.Clamp),
        })
        {
            using var path = new SKPath();
            for (int i = 0; i < 16; i++)
            {
                // Each of the 16 wedges starts 22.5° after the last and is 11.25° wide, so rays
                // and gaps are equal.
                double a0 = i * Math.PI / 8, a1 = a0 + Math.PI / 16;
                path.MoveTo(cx, cy);
                // The wedges reach a full picture width outwards, well past the point where the
                // gradient is transparent, so their straight outer ends stay invisible.
                path.LineTo(cx + w * (float)Math.Cos(a0), cy + w * (float)Math.Sin(a0));
                path.LineTo(cx + w * (float)Math.Cos(a1), cy + w * (float)Math.Sin(a1));
                path.Close();
            }
            canvas.DrawPath(path, rays);
        }
        // The pale disc must come before the coloured one, which is smaller (0.96 r against 1.12
        // r) and leaves it visible as a ring.
        Shapes.RaisedCircle(canvas, cx, cy, r * 1.12f, new Tone(SKColors.White, new SKColor(0xE8, 0xE2, 0xF4), new SKColor(0xB9, 0xB0, 0xD6)));
        Shapes.RaisedCircle(canvas, cx, cy - r * 0.04f, r * 0.96f, tone);
        if (win)
        {
            Trophy(canvas, cx, cy - r * 0.1f, r * 1.1f);
        }
        else
        {
            Icons.Cross(canvas, cx, cy - r * 0.1f, r * 1.1f);
        }
        // Painted after the badge because they overlap: in the 1920 picture the pale disc reaches
        // down to about 1267, while the ribbon starts at 1152.
        var ribbon = new SKRect(w * 0.1f, h * 0.6f, w * 0.9f, h * 0.73f);
        Shapes.Raised(canvas, ribbon, ribbon.Height * 0.3f, win ? Palette.Red : Palette.Purple);
        string word = win ? "KAZANDINIZ!" : "KAYBETTİNİZ";
        // The word gets at most 86 % of the ribbon's width, so both results keep clear of its
        // rounded ends.
        float size = Shapes.Fit(word, ribbon.Height * 0.55f, ribbon.Width * 0.86f);
        Shapes.Text(canvas, word, cx, ribbon.Top + ribbon.Height * 0.45f, size, SKColors.White, shadow: true);
    }

    /// <summary>
    /// The parts are shares of s around the centre, and neighbours overlap slightly so that no gap
    /// shows: the stem starts at 0.1 s, above the cup's lowest point at 0.12 s, and ends at 0.26 s,
    /// inside the foot that starts at 0.25 s.
    /// </summary>
    private static void Trophy(SKCanvas canvas, float cx, float cy, float s)
    {
        using var fill = Shapes.Fill(SKColors.White);
        using var cup = new SKPath();
        cup.MoveTo(cx - s * 0.3f, cy - s * 0.34f);
        cup.LineTo(cx + s * 0.3f, cy - s * 0.34f);
        cup.CubicTo(cx + s * 0.3f, cy + s * 0.02f, cx + s * 0.16f, cy + s * 0.12f, cx, cy + s * 0.12f);
        cup.CubicTo(cx - s * 0.16f, cy + s * 0.12f, cx - s * 0.3f, cy + s * 0.02f, cx - s * 0.3f, cy - s * 0.34f);
        cup.Close();
        canvas.DrawPath(cup, fill);
        using var handle = Shapes.Stroke(SKColors.White, s * 0.06f);
        // Each handle's oval is centred on a top corner's x, 0.3 s from the middle. Angles run
        // clockwise from the right, so 90 plus 180 draws the left half here, and -90 plus 180 the
        // right half below.
        canvas.DrawArc(new SKRect(cx - s * 0.44f, cy - s * 0.3f, cx - s * 0.16f, cy - s * 0.02f), 90, 180, false, handle);
        canvas.DrawArc(new SKRect(cx + s * 0.16f, cy - s * 0.3f, cx + s * 0.44f, cy - s * 0.02f), -90, 180, false, handle);
        canvas.DrawRect(new SKRect(cx - s * 0.05f, cy + s * 0.1f, cx + s * 0.05f, cy + s * 0.26f), fill);
        canvas.DrawRoundRect(new SKRect(cx - s * 0.2f, cy + s * 0.25f, cx + s * 0.2f, cy + s * 0.35f), s * 0.03f, s * 0.03f, fill);
        Icons.Star(canvas, cx, cy - s * 0.14f, s * 0.24f, Palette.Gold.Bottom);
    }

    /// <summary>The message box: white text sits in its upper part, the buttons on its lower edge.</summary>
    private static void InfoBox(SKCanvas canvas, float w, float h)
    {
        // The buttons fill the lowest fifth of the picture, so the card ends halfway through them and they sit on its edge.
        var card = new SKRect(w * 0.015f, h * 0.015f, w * 0.985f, h * 0.9f);
        PurpleCard(canvas, card, w * 0.08f);
        using var band = Shapes.Fill(new SKColor(0x0B, 0x08, 0x26, 0x40));
        // The band behind the text ends at 0.72 of the height, above the lowest fifth that the
        // buttons fill.
        canvas.DrawRoundRect(new SKRect(card.Left + w * 0.04f, h * 0.08f, card.Right - w * 0.04f, h * 0.72f), w * 0.05f, w * 0.05f, band);
    }

    private static void InfoButton(SKCanvas canvas, float w, float h, Tone tone, Action<SKCanvas, float, float, float> icon)
    {
        var rect = new SKRect(w * 0.04f, h * 0.06f, w * 0.96f, h * 0.92f);
        Shapes.Raised(canvas, rect, rect.Height * 0.45f, tone);
        // The pictogram sits at 44 % of the button's height, a little above the middle, to look
        // centred on the raised face.
        icon(canvas, w / 2, rect.Top + rect.Height * 0.44f, rect.Height * 0.8f);
    }

    /// <summary>The shared panel of the lobby and the message box: deep violet with a light edge.</summary>
    public static void PurpleCard(SKCanvas canvas, SKRect card, float radius)
    {
        // Blur and offset grow with the radius, so a caller that changes the rounding also changes
        // the shadow.
        using (var shadow = Shapes.Blurred(Palette.Shadow, radius * 0.2f))
        {
            canvas.DrawRoundRect(Shapes.Offset(card, radius * 0.12f), radius, radius, shadow);
        }
        using (var face = Shapes.Vertical(card, new SKColor(0x6A, 0x4B, 0xC9), new SKColor(0x3A, 0x27, 0x86)))
        {
            canvas.DrawRoundRect(card, radius, radius, face);
        }
        // The line is 1.2 % of the card's height but at least 4, a floor that applies to cards
        // lower than about 333.
        float line = Math.Max(4, card.Height * 0.012f);
        using var edge = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x60), line);
        // Inset and radius shrink together to keep the corners parallel, so the radius passed in
        // must exceed one and a half line widths.
        canvas.DrawRoundRect(Shapes.Inset(card, line * 1.5f), radius - line * 1.5f, radius - line * 1.5f, edge);
    }
}
