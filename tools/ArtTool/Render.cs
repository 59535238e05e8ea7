using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>Turns a sprite into pixels and writes them as PNG.</summary>
public static class Render
{
    public static SKBitmap Draw(Sprite sprite)
    {
        var bitmap = new SKBitmap(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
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
