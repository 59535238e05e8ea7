using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// A 1080 × 1920 picture of a screen put together from the written sprites by the game's own layout numbers
/// (thousandths of the screen), so the art can be judged in place before the game can show it.
/// </summary>
public sealed class MockScreen : IDisposable
{
    public const int W = 1080, H = 1920;
    public const float A = H / (float)W;

    private readonly string textures;
    private readonly SKBitmap bitmap = new(W, H);
    private readonly SKCanvas canvas;

    public MockScreen(string textures)
    {
        this.textures = textures;
        canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
    }

    public float Ratio(string sprite)
    {
        using var codec = SKCodec.Create(Path.Combine(textures, sprite + ".png"));
        return codec.Info.Width / (float)codec.Info.Height;
    }

    public void Image(string sprite, float width, float height, float left, float top)
    {
        using var image = SKImage.FromEncodedData(Path.Combine(textures, sprite + ".png"));
        var rect = new SKRect(W * left / 1000, H * top / 1000, W * (left + width) / 1000, H * (top + height) / 1000);
        canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    /// <summary>A label: align 0 to 8 as the game's nine alignments; the text shrinks to fit its width, like best fit.</summary>
    public void Label(string text, float width, float height, float left, float top, float fontHeight, int align, SKColor color)
    {
        float size = (int)(H * fontHeight / 1000);
        float pw = W * width / 1000, ph = H * height / 1000, px = W * left / 1000, py = H * top / 1000;
        size = Math.Min(Shapes.Fit(text, size, pw), ph);
        using var font = Shapes.Font(size);
        font.MeasureText(text, out SKRect b);
        float x = (align % 3) switch { 0 => px - b.Left, 1 => px + pw / 2 - b.MidX, _ => px + pw - b.Right };
        float y = (align / 3) switch { 0 => py - b.Top, 1 => py + ph / 2 - b.MidY, _ => py + ph - b.Bottom };
        using var fill = Shapes.Fill(color);
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, fill);
    }

    public void Dim(byte alpha)
    {
        using var paint = Shapes.Fill(new SKColor(0, 0, 0, alpha));
        canvas.DrawRect(0, 0, W, H, paint);
    }

    public void Save(string path)
    {
        canvas.Flush();
        Render.Save(bitmap, path);
    }

    public void Dispose()
    {
        canvas.Dispose();
        bitmap.Dispose();
    }
}
