/*
 * Paints one test image straight onto a bitmap, without going through sprites: a row for each
 * sample text, then a line of letter tiles, all placed by a y that moves down as rows are added.
 * The bitmap's height is worked out beforehand from the same samples, so the sums in Write have to
 * change together.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// The game's labels at every font height the screens use, as pixels on a 1920-pixel-high screen, on the
/// background, plates and tiles they sit on: to judge the font, not the sprites.
/// </summary>
public static class FontCheck
{
    /// <summary>
    /// The units are thousandths of the screen's height, and onTile chooses black text on cream
    /// instead of white on a plate.
    /// </summary>
    private static readonly (int units, string text, bool onTile)[] Samples =
    {
        (20, "100   20   Hediye harf için video izle", false),
        (25, "PAYLAŞ   BEĞEN   ĞÜŞİÖÇ ğüşıöç", false),
        (30, "HEDİYE HARF   TERK ET   128 / 1093   Yeterli Altınınız Yok", false),
        (35, "Türkiye'nin en uzun nehri hangisidir?", true),
        (40, "Kaan Yılmaz   İsim Çok Kısa", false),
        (50, "30   60   1000", false),
        (80, "RAKİP BEKLENİYOR", false),
    };

    public static void Write(string path)
    {
        const int width = 1080, rowGap = 24;
        // The 420 must cover what the sum omits: the 20 at the top, 8 after each row and the tiles
        // with their 30 above. For these seven rows that is 20 + 56 + 207 = 283, and each added
        // row takes 8 more.
        int height = Samples.Sum(s => (int)(s.units * 1.92f) + rowGap * 2) + 420;
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        using (var back = Shapes.Vertical(new SKRect(0, 0, width, height), Palette.BackTop, Palette.BackBottom))
        {
            canvas.DrawRect(0, 0, width, height, back);
        }
        float y = 20;
        foreach (var (units, text, onTile) in Samples)
        {
            // Cuts to whole pixels: 35 units are 67.2, drawn as 67.
            float px = (int)(1920 * units / 1000f);
            float rowHeight = px + rowGap * 2;
            var rect = new SKRect(16, y, width - 16, y + rowHeight);
            if (onTile)
            {
                using var card = Shapes.Fill(Palette.Cream);
                canvas.DrawRoundRect(rect, 30, 30, card);
            }
            else
            {
                Shapes.Plate(canvas, rect, rowHeight / 2);
            }
            // The row is 1048 wide and 60 is kept free, which leaves the text 988 pixels.
            float size = Shapes.Fit(text, px, rect.Width - 60);
            Shapes.Text(canvas, text, rect.MidX, rect.MidY, size, onTile ? SKColors.Black : SKColors.White);
            Shapes.Text(canvas, $"{units}", rect.Left + 8, rect.Top + 10, 14, onTile ? SKColors.Gray : new SKColor(0xFF, 0xFF, 0xFF, 0x90));
            y += rowHeight + 8;
        }
        // Ring letters of an eight-letter puzzle: tiles 177 pixels high, black (green for a hint) on the three tile colours.
        float tileHeight = 177, tileWidth = tileHeight * 455 / 512f, x = (width - 6 * (tileWidth + 14)) / 2;
        // The 6 used to centre the row must equal the number of entries here. With tiles about 157
        // wide and gaps of 14, the row starts at x = 26.
        var tiles = new[]
        {
            ('Ğ', Palette.Cream, Palette.CreamShade, Palette.CreamRim, SKColors.Black),
            ('İ', Palette.Cream, Palette.CreamShade, Palette.CreamRim, SKColors.Black),
            ('Ş', Palette.Used, Palette.UsedShade, Palette.UsedRim, SKColors.Black),
            ('Ç', Palette.Used, Palette.UsedShade, Palette.UsedRim, SKColors.Black),
            ('Ü', Palette.Mint, Palette.MintShade, Palette.MintRim, new SKColor(0, 0x80, 0)),
            ('I', Palette.Mint, Palette.MintShade, Palette.MintRim, new SKColor(0, 0x80, 0)),
        };
        foreach (var (letter, face, shade, rim, ink) in tiles)
        {
            var rect = new SKRect(x, y + 30, x + tileWidth, y + 30 + tileHeight);
            Shapes.Tile(canvas, rect, face, shade, rim);
            // The letter is raised by 4 % of the tile, about 7 pixels, to sit in the middle of the
            // face rather than of the whole tile.
            Shapes.Text(canvas, letter.ToString(), rect.MidX, rect.MidY - tileHeight * 0.04f, tileHeight * 0.55f, ink);
            x += tileWidth + 14;
        }
        canvas.Flush();
        Render.Save(bitmap, path);
    }
}
