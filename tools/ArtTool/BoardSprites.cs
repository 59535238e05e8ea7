/*
 * Pairs each of the board's sprite names and sizes with a drawing callback. All yields them
 * lazily, and a picture is painted when its callback runs with a canvas, a width and a height. The
 * question card is painted whole for each of its three pieces, which differ only in how far the
 * canvas is shifted first. LetterTile and QuestionYes are internal because AccessSprites builds
 * its colour-blind variants from them.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>The sprites of the puzzle board: the question card, the ring, the letter tiles, its buttons and signs.</summary>
public static class BoardSprites
{
    // The question card is 290 units high over the full width: 1114 × 2160 pixels at twice a 1080 × 1920 screen.
    private const int CardHeight = 1114;
    /// <summary>
    /// QuestionCard paints in these fixed units and takes no width or height, so the canvas must
    /// reach it in the sprite's own units.
    /// </summary>
    private const int CardWidth = 2160;
    /// <summary>
    /// A cap must hold the whole rounding: the card starts at 28 with a radius of 130, so the curve
    /// ends at 158 and the rest of the cap is straight.
    /// </summary>
    private const int CapWidth = 280;
    private const int BarWidth = 64;

    public static IEnumerable<Sprite> All()
    {
        // The three pieces are cut from one card, so they join without a seam however wide the middle is stretched.
        yield return new Sprite("questionleft", CapWidth, CardHeight, (c, w, h) => QuestionCard(c));
        yield return new Sprite("questionright", CapWidth, CardHeight, (c, w, h) =>
        {
            // The shift is 280 - 2160 = -1880, so card columns 1880 to 2160 land on 0 to 280, and
            // the sprite's bounds cut off the rest.
            c.Translate(CapWidth - CardWidth, 0);
            QuestionCard(c);
        });
        yield return new Sprite("questionbar", BarWidth, CardHeight, (c, w, h) =>
        {
            // The shift of -1048 brings columns 1048 to 1112 into view, far from both roundings,
            // where the card looks the same in every column.
            c.Translate(-(CardWidth - BarWidth) / 2f, 0);
            QuestionCard(c);
        });
        yield return new Sprite("elips", 1768, 1768, Ring);
        yield return LetterTile("gen", Palette.Cream, Palette.CreamShade, Palette.CreamRim);
        yield return LetterTile("selgen", Palette.Used, Palette.UsedShade, Palette.UsedRim);
        yield return LetterTile("hintgen", Palette.Mint, Palette.MintShade, Palette.MintRim);
        // The swipe's line through the letters: one solid colour, bright against the ring, stretched to any length.
        yield return new Sprite("swipeline", 16, 16, (c, w, h) =>
        {
            using var line = Shapes.Fill(Palette.Orange.Top.WithAlpha(0xE8));
            c.DrawRect(0, 0, w, h, line);
        });
        yield return Buttons.Round("video", 320, Palette.Purple, Icons.Video);
        yield return Buttons.Round("retreat", 320, Palette.Red, Icons.Flag);
        yield return Buttons.Round("hint", 320, Palette.Orange, Icons.Bulb);
        yield return Buttons.Round("eraser", 320, Palette.Teal, Icons.Backspace);
        yield return Buttons.Round("shuffle", 320, Palette.Teal, Icons.Shuffle);
        yield return new Sprite("gold", 288, 288, (c, w, h) => Shapes.Coin(c, w / 2, h / 2, w * 0.46f));
        yield return Buttons.Badge("tick", 576, Palette.Green, Icons.Check);
        yield return Buttons.Badge("questionno", 576, Palette.Red, Icons.Cross);
        yield return Buttons.Badge("questionyes", 576, Palette.Gold, QuestionYes);
        yield return Buttons.Badge("server", 576, Palette.Purple, Icons.Server);
        yield return Buttons.Badge("wifi", 576, Palette.Orange, Icons.WifiLost);
        // The plate is 192 - 4 = 188 high and the radius is 94, half of that, so the ends are full
        // semicircles.
        yield return new Sprite("nameback", 864, 192, (c, w, h) => Shapes.Plate(c, new SKRect(2, 2, w - 2, h - 2), h / 2 - 2));
        yield return new Sprite("buttonback", 648, 192, (c, w, h) => Shapes.Plate(c, new SKRect(2, 2, w - 2, h - 2), h / 2 - 2));
        yield return new Sprite("backbutton", 160, 116, (c, w, h) => Icons.ArrowLeft(c, w / 2, h * 0.48f, w * 0.78f));
    }

    private static void QuestionCard(SKCanvas canvas)
    {
        // The 70 units above and below the card leave room for the rim and shadow copies, moved by
        // 22 and 26, and for the blur.
        var card = new SKRect(28, 70, CardWidth - 28, CardHeight - 70);
        float radius = 130;
        using (var shadow = Shapes.Blurred(Palette.Shadow, 30))
        {
            canvas.DrawRoundRect(Shapes.Offset(card, 26), radius, radius, shadow);
        }
        using (var rim = Shapes.Fill(Palette.CreamRim))
        {
            canvas.DrawRoundRect(Shapes.Offset(card, 22), radius, radius, rim);
        }
        using (var face = Shapes.Vertical(card, SKColors.White, Palette.CreamShade))
        {
            canvas.DrawRoundRect(card, radius, radius, face);
        }
        using var edge = Shapes.Stroke(Palette.Gold.Bottom.WithAlpha(0xB0), 10);
        // The radius shrinks by the same 26 as the rectangle, to 104, which keeps the line
        // parallel to the card's edge around the corners.
        canvas.DrawRoundRect(Shapes.Inset(card, 26), radius - 26, radius - 26, edge);
    }

    /// <summary>The ring's plate: a soft, lit disc with a dotted track where the letters sit.</summary>
    private static void Ring(SKCanvas canvas, float w, float h)
    {
        float cx = w / 2, cy = h / 2, r = w * 0.475f;
        using (var glow = Shapes.Blurred(Palette.BackGlow.WithAlpha(0x60), w * 0.007f))
        {
            canvas.DrawCircle(cx, cy, r, glow);
        }
        // The gradient's centre lies 0.2 r above the disc's, so the light seems to fall from
        // above. The disc's lowest point is 1.2 r from it, past the gradient's 1.1 r, and Clamp
        // continues the fainter colour there.
        using (var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy - r * 0.2f), r * 1.1f,
                new[] { new SKColor(0xFF, 0xFF, 0xFF, 0x38), new SKColor(0xFF, 0xFF, 0xFF, 0x14) }, SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawCircle(cx, cy, r, disc);
        }
        using (var edge = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x70), w * 0.008f))
        {
            // A stroke straddles its path, so the radius is reduced by half the line's width to
            // end the line exactly at r.
            canvas.DrawCircle(cx, cy, r - w * 0.004f, edge);
        }
        using (var track = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x40), w * 0.006f))
        {
            // Dash and gap add up to 0.023 w, and the track is about 2.21 w long, so some 96 marks
            // fit almost evenly and no odd gap shows where the circle closes.
            track.PathEffect = SKPathEffect.CreateDash(new[] { w * 0.001f, w * 0.022f }, 0);
            canvas.DrawCircle(cx, cy, r * 0.74f, track);
        }
        using var centre = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x10));
        canvas.DrawCircle(cx, cy, r * 0.42f, centre);
    }

    internal static Sprite LetterTile(string name, SKColor face, SKColor shade, SKColor rim) =>
        new(name, 455, 512, (c, w, h) => Shapes.Tile(c, new SKRect(w * 0.05f, h * 0.04f, w * 0.95f, h * 0.95f), face, shade, rim));

    /// <summary>A check with a star: the own answer counted in a duel.</summary>
    internal static void QuestionYes(SKCanvas canvas, float cx, float cy, float s)
    {
        // The check is shrunk and lowered to make room for the star at its upper right.
        Icons.Check(canvas, cx, cy + s * 0.06f, s * 0.9f);
        Icons.Star(canvas, cx + s * 0.3f, cy - s * 0.28f, s * 0.28f, SKColors.White);
    }
}
