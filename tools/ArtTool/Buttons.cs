using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>Sprites that share one build: round icon buttons, round badges and pill buttons with a word.</summary>
public static class Buttons
{
    /// <summary>A round raised button filling a square sprite, with a pictogram in its face.</summary>
    public static Sprite Round(string name, int size, Tone tone, Action<SKCanvas, float, float, float> icon) =>
        new(name, size, size, (canvas, w, h) =>
        {
            float r = w * 0.45f;
            float cx = w / 2, cy = h * 0.47f;
            Shapes.RaisedCircle(canvas, cx, cy, r, tone);
            icon(canvas, cx, cy - r * 0.06f, r * 1.15f);
        });

    /// <summary>A large round sign with a white ring, for the signs shown over the ring of letters.</summary>
    public static Sprite Badge(string name, int size, Tone tone, Action<SKCanvas, float, float, float> icon) =>
        new(name, size, size, (canvas, w, h) =>
        {
            float cx = w / 2, cy = h * 0.47f, r = w * 0.44f;
            using (var glow = Shapes.Blurred(tone.Top.WithAlpha(0x90), w * 0.04f))
            {
                canvas.DrawCircle(cx, cy, r * 1.02f, glow);
            }
            Shapes.RaisedCircle(canvas, cx, cy, r, new Tone(SKColors.White, new SKColor(0xE8, 0xE2, 0xF4), new SKColor(0xB9, 0xB0, 0xD6)));
            Shapes.RaisedCircle(canvas, cx, cy - r * 0.04f, r * 0.84f, tone);
            icon(canvas, cx, cy - r * 0.1f, r * 1.05f);
        });

    /// <summary>A pill button with a word, optionally led by a pictogram in a round inset.</summary>
    public static void Pill(SKCanvas canvas, float w, float h, Tone tone, string word, Action<SKCanvas, float, float, float> icon)
    {
        var rect = new SKRect(w * 0.02f, h * 0.05f, w * 0.98f, h * 0.93f);
        float radius = rect.Height / 2;
        Shapes.Raised(canvas, rect, radius, tone);
        float faceMid = rect.Top + rect.Height * 0.46f;
        float textLeft = rect.Left + radius * 0.6f;
        if (icon != null)
        {
            float ir = rect.Height * 0.32f;
            float ix = rect.Left + radius * 1.05f;
            using (var inset = Shapes.Fill(new SKColor(0, 0, 0, 0x30)))
            {
                canvas.DrawCircle(ix, faceMid, ir, inset);
            }
            icon(canvas, ix, faceMid, ir * 1.3f);
            textLeft = ix + ir * 1.2f;
        }
        float textRight = rect.Right - radius * 0.6f;
        float size = Shapes.Fit(word, rect.Height * 0.5f, textRight - textLeft);
        Shapes.Text(canvas, word, (textLeft + textRight) / 2, faceMid, size, SKColors.White, tone.Rim, shadow: true);
    }
}
