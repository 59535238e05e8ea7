using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>The daily puzzle's button, the statistics button of the settings panel and its panel, and the board's report flag with its box and reason buttons.</summary>
public static class PlayerRecordSprites
{
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("daily", 1472, 400, (c, w, h) => Buttons.Pill(c, w, h, Palette.Gold, "GÜNÜN BULMACASI", Calendar));
        yield return new Sprite("statspanel", 1300, 2000, Card);
        yield return new Sprite("reportpanel", 1300, 1200, Card);
        yield return Buttons.Round("statsbutton", 240, Palette.Purple, Bars);
        yield return Buttons.Round("reportbutton", 200, Palette.Grey, Icons.Flag);
        yield return new Sprite("reasonbutton", 1200, 220, (c, w, h) =>
        {
            var rect = new SKRect(w * 0.02f, h * 0.06f, w * 0.98f, h * 0.92f);
            Shapes.Raised(c, rect, rect.Height / 2, Palette.Purple);
        });
    }

    /// <summary>The message box's violet card, whole: the panels' buttons sit inside it.</summary>
    private static void Card(SKCanvas canvas, float w, float h) =>
        DuelSprites.PurpleCard(canvas, new SKRect(w * 0.015f, h * 0.012f, w * 0.985f, h * 0.985f), w * 0.08f);

    /// <summary>A leaf of a wall calendar with its two rings: the puzzle of the day.</summary>
    private static void Calendar(SKCanvas canvas, float cx, float cy, float s) => Icons.Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.08f);
        var leaf = new SKRect(cx - s * 0.36f, cy - s * 0.28f, cx + s * 0.36f, cy + s * 0.36f);
        c.DrawRoundRect(leaf, s * 0.08f, s * 0.08f, line);
        using var fill = Shapes.Fill(color);
        c.DrawRect(new SKRect(leaf.Left, leaf.Top, leaf.Right, leaf.Top + s * 0.16f), fill);
        c.DrawLine(cx - s * 0.18f, cy - s * 0.4f, cx - s * 0.18f, cy - s * 0.2f, line);
        c.DrawLine(cx + s * 0.18f, cy - s * 0.4f, cx + s * 0.18f, cy - s * 0.2f, line);
        c.DrawCircle(cx, cy + s * 0.11f, s * 0.09f, fill);
    });

    /// <summary>Three rising bars on a base line: the player's record.</summary>
    private static void Bars(SKCanvas canvas, float cx, float cy, float s) => Icons.Twice(canvas, s, (c, color) =>
    {
        using var fill = Shapes.Fill(color);
        float bar = s * 0.16f;
        float baseY = cy + s * 0.32f;
        float[] heights = { 0.3f, 0.5f, 0.7f };
        for (int i = 0; i < heights.Length; i++)
        {
            float left = cx - s * 0.34f + i * s * 0.25f;
            c.DrawRoundRect(new SKRect(left, baseY - s * heights[i], left + bar, baseY), s * 0.03f, s * 0.03f, fill);
        }
        using var line = Shapes.Stroke(color, s * 0.06f);
        c.DrawLine(cx - s * 0.4f, baseY + s * 0.06f, cx + s * 0.4f, baseY + s * 0.06f, line);
    });
}
