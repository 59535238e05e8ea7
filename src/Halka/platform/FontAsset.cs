using FontStashSharp;

namespace Halka.Platform;

/// <summary>
/// A TrueType font of the content folder. Measuring and drawing go through the same glyph metrics, so text laid out
/// headless lands exactly where the window draws it.
/// </summary>
public sealed class FontAsset
{
    private readonly FontSystem system;
    private readonly Dictionary<int, DynamicSpriteFont> sizes = new();

    public FontAsset(string name, byte[] data)
    {
        this.name = name;
        system = new FontSystem(new FontSystemSettings { KernelWidth = 1, KernelHeight = 1 });
        system.AddFont(data);
    }

    public string name { get; }

    public static FontAsset Load(string name, string path) => new(name, File.ReadAllBytes(path));

    public DynamicSpriteFont AtSize(int pixelSize)
    {
        if (!sizes.TryGetValue(pixelSize, out DynamicSpriteFont font))
        {
            font = system.GetFont(Math.Max(1, pixelSize));
            sizes[pixelSize] = font;
        }
        return font;
    }

    /// <summary>Width in pixels of one line of text at the given size.</summary>
    public float MeasureWidth(string text, int pixelSize) => text.Length == 0 ? 0 : AtSize(pixelSize).MeasureString(text).X;

    public float LineHeight(int pixelSize) => AtSize(pixelSize).LineHeight;

    /// <summary>
    /// The box the glyphs of one line actually cover, relative to the line's top-left corner as it is drawn:
    /// (left, top, right, bottom) in pixels. Empty text covers nothing.
    /// </summary>
    public (float left, float top, float right, float bottom) InkBounds(string text, int pixelSize)
    {
        if (text.Length == 0)
        {
            return (0, 0, 0, 0);
        }
        Bounds b = AtSize(pixelSize).TextBounds(text, Microsoft.Xna.Framework.Vector2.Zero);
        return (b.X, b.Y, b.X2, b.Y2);
    }

    public override string ToString() => name;
}
