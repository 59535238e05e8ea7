using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>Turns a sprite into pixels and writes them as PNG.</summary>
public static class Render
{
    /// <summary>
    /// The sprites are laid out at twice the size they reach on a 1080 × 1920 screen, and written at half that: the
    /// game draws into the window at the window's own resolution, which on a desktop is at most about the logical
    /// screen's, so larger pictures would only cost decoding, upload and memory at start.
    /// </summary>
    public const float WrittenScale = 0.5f;

    public static SKBitmap Draw(Sprite sprite) => Draw(sprite, 1);

    public static SKBitmap Draw(Sprite sprite, float scale)
    {
        int width = Math.Max(1, (int)MathF.Round(sprite.Width * scale));
        int height = Math.Max(1, (int)MathF.Round(sprite.Height * scale));
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / (float)sprite.Width, height / (float)sprite.Height);
        sprite.Draw(canvas, sprite.Width, sprite.Height);
        canvas.Flush();
        return bitmap;
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream file = File.Create(path);
        data.SaveTo(file);
    }
}
