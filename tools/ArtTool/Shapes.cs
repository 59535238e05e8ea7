using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// The shapes every sprite is built from: raised buttons and tiles with a rim and a gloss, dark plates, coins and
/// text in the game's font. Sizes are relative to the shape, so one look holds from a 20-unit coin to the title.
/// </summary>
public static class Shapes
{
    public static SKTypeface Typeface { get; set; } = SKTypeface.Default;

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint Vertical(SKRect rect, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
            new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor color, float sigma) =>
        new() { Color = color, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };

    /// <summary>A raised shape: soft shadow, a rim below for depth, a face with a vertical gradient, and a gloss on its upper half.</summary>
    public static void Raised(SKCanvas canvas, SKRect rect, float radius, Tone tone)
    {
        float depth = rect.Height * 0.08f;
        var face = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - depth);
        using (var shadow = Blurred(Palette.Shadow, rect.Height * 0.035f))
        {
            canvas.DrawRoundRect(Offset(rect, rect.Height * 0.03f), radius, radius, shadow);
        }
        using (var rim = Fill(tone.Rim))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top + depth, rect.Right, rect.Bottom), radius, radius, rim);
        }
        using (var paint = Vertical(face, tone.Top, tone.Bottom))
        {
            canvas.DrawRoundRect(face, radius, radius, paint);
        }
        Gloss(canvas, face, radius);
    }

    public static void RaisedCircle(SKCanvas canvas, float cx, float cy, float r, Tone tone) =>
        Raised(canvas, new SKRect(cx - r, cy - r, cx + r, cy + r), r, tone);

    /// <summary>The light band over the top of a face that makes it read as glossy plastic.</summary>
    public static void Gloss(SKCanvas canvas, SKRect face, float radius)
    {
        float inset = Math.Min(face.Width, face.Height) * 0.06f;
        var band = new SKRect(face.Left + inset, face.Top + inset * 0.6f, face.Right - inset, face.Top + face.Height * 0.5f);
        float r = Math.Max(0, Math.Min(radius - inset, band.Height));
        using var paint = Vertical(band, new SKColor(255, 255, 255, 0x70), new SKColor(255, 255, 255, 0x08));
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(Inset(face, inset * 0.5f), radius - inset * 0.5f), antialias: true);
        canvas.DrawRoundRect(band, r, r, paint);
        canvas.Restore();
    }

    /// <summary>A letter tile: a flat, bright face on a rim, so black letters on it stand out.</summary>
    public static void Tile(SKCanvas canvas, SKRect rect, SKColor face, SKColor shade, SKColor rim)
    {
        float radius = rect.Width * 0.2f;
        float depth = rect.Height * 0.085f;
        var top = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - depth);
        using (var shadow = Blurred(Palette.Shadow, rect.Height * 0.025f))
        {
            canvas.DrawRoundRect(Offset(rect, rect.Height * 0.02f), radius, radius, shadow);
        }
        using (var paint = Fill(rim))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top + depth, rect.Right, rect.Bottom), radius, radius, paint);
        }
        using (var paint = Vertical(top, face, shade))
        {
            canvas.DrawRoundRect(top, radius, radius, paint);
        }
        using var edge = Stroke(new SKColor(255, 255, 255, 0x90), rect.Width * 0.02f);
        var inner = Inset(top, rect.Width * 0.025f);
        canvas.DrawRoundRect(inner, radius * 0.85f, radius * 0.85f, edge);
    }

    /// <summary>A dark see-through plate for white labels over the background.</summary>
    public static void Plate(SKCanvas canvas, SKRect rect, float radius)
    {
        using (var fill = Fill(Palette.Plate))
        {
            canvas.DrawRoundRect(rect, radius, radius, fill);
        }
        float w = Math.Max(2, rect.Height * 0.03f);
        using var edge = Stroke(Palette.PlateEdge, w);
        canvas.DrawRoundRect(Inset(rect, w / 2), radius - w / 2, radius - w / 2, edge);
    }

    /// <summary>A gold coin with a raised rim, an embossed star and a shine.</summary>
    public static void Coin(SKCanvas canvas, float cx, float cy, float r)
    {
        var tone = Palette.Gold;
        using (var shadow = Blurred(Palette.Shadow, r * 0.06f))
        {
            canvas.DrawCircle(cx, cy + r * 0.06f, r * 0.97f, shadow);
        }
        using (var rim = Fill(tone.Rim))
        {
            canvas.DrawCircle(cx, cy + r * 0.04f, r * 0.96f, rim);
        }
        var outer = new SKRect(cx - r * 0.96f, cy - r * 0.96f, cx + r * 0.96f, cy + r * 0.88f);
        using (var face = Vertical(outer, tone.Top, tone.Bottom))
        {
            canvas.DrawOval(outer, face);
        }
        var inner = new SKRect(cx - r * 0.7f, cy - r * 0.72f, cx + r * 0.7f, cy + r * 0.64f);
        using (var face = Vertical(inner, tone.Bottom, tone.Top))
        {
            canvas.DrawOval(inner, face);
        }
        using (var star = Fill(new SKColor(0xFF, 0xF6, 0xC8)))
        using (var path = Icons.StarPath(cx, cy - r * 0.04f, r * 0.46f, r * 0.2f))
        {
            using var under = Fill(tone.Rim.WithAlpha(0xA0));
            canvas.Save();
            canvas.Translate(0, r * 0.05f);
            canvas.DrawPath(path, under);
            canvas.Restore();
            canvas.DrawPath(path, star);
        }
        using var shine = Fill(new SKColor(255, 255, 255, 0xB0));
        canvas.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.78f, cx - r * 0.22f, cy - r * 0.56f), shine);
    }

    public static SKFont Font(float size) => new(Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Text centred on (cx, cy) by its glyphs' extent, with an optional outline and drop shadow behind it.</summary>
    public static void Text(SKCanvas canvas, string text, float cx, float cy, float size, SKColor color,
        SKColor? outline = null, bool shadow = false)
    {
        using var font = Font(size);
        font.MeasureText(text, out SKRect bounds);
        float x = cx - bounds.MidX;
        float y = cy - bounds.MidY;
        if (shadow)
        {
            using var blur = Blurred(Palette.Shadow, size * 0.05f);
            canvas.DrawText(text, x, y + size * 0.06f, SKTextAlign.Left, font, blur);
        }
        if (outline is SKColor edge)
        {
            using var stroke = Stroke(edge, size * 0.12f);
            canvas.DrawText(text, x, y, SKTextAlign.Left, font, stroke);
        }
        using var fill = Fill(color);
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, fill);
    }

    /// <summary>The largest size not above <paramref name="size"/> at which the text fits in <paramref name="width"/>.</summary>
    public static float Fit(string text, float size, float width)
    {
        using var font = Font(size);
        float measured = font.MeasureText(text);
        return measured > width ? size * width / measured : size;
    }

    public static SKRect Inset(SKRect rect, float by) => new(rect.Left + by, rect.Top + by, rect.Right - by, rect.Bottom - by);

    public static SKRect Offset(SKRect rect, float down) => new(rect.Left, rect.Top + down, rect.Right, rect.Bottom + down);
}
