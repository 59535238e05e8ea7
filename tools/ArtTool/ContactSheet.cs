/*
 * Renders each sprite through Render.Draw, fits the result into a fixed cell, row by row from the
 * top left, and saves the whole grid as one image. A cell's position follows from the sprite's
 * index alone, so the list's order is the sheet's order.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>Every sprite in a grid on a neutral grey, each scaled into its cell and captioned with its name and size.</summary>
public static class ContactSheet
{
    private const int Cell = 300;
    private const int Caption = 44;
    private const int Columns = 8;

    public static void Write(IReadOnlyList<Sprite> sprites, string path)
    {
        // Rounds up, so a part-filled row still counts: 9 sprites give (9 + 7) / 8 = 2 rows.
        int rows = (sprites.Count + Columns - 1) / Columns;
        using var sheet = new SKBitmap(Columns * Cell, rows * (Cell + Caption));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x80, 0x80, 0x86));
        using var checker = Shapes.Fill(new SKColor(0x8A, 0x8A, 0x90));
        for (int i = 0; i < sprites.Count; i++)
        {
            Sprite sprite = sprites[i];
            // The division is between integers: index 10 gives column 2 and row 1, so x = 600 and
            // y = 344.
            float x = i % Columns * Cell, y = i / Columns * (Cell + Caption);
            canvas.DrawRect(new SKRect(x + 6, y + 6, x + Cell - 6, y + Cell - 6), checker);
            using SKBitmap bitmap = Render.Draw(sprite, Render.WrittenScale);
            // The smaller ratio keeps the proportions: 864 × 192 is scaled by 280 / 864 to about
            // 280 × 62. Tiny sprites are enlarged.
            float scale = Math.Min((Cell - 20f) / sprite.Width, (Cell - 20f) / sprite.Height);
            float w = sprite.Width * scale, h = sprite.Height * scale;
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, new SKRect(x + (Cell - w) / 2, y + (Cell - h) / 2, x + (Cell + w) / 2, y + (Cell + h) / 2),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            Shapes.Text(canvas, sprite.Name, x + Cell / 2f, y + Cell + 12, 22, SKColors.White);
            Shapes.Text(canvas, $"{bitmap.Width}×{bitmap.Height}", x + Cell / 2f, y + Cell + 34, 15, new SKColor(0xE0, 0xE0, 0xE8));
        }
        canvas.Flush();
        Render.Save(sheet, path);
    }
}
