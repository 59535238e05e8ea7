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

    public override string ToString() => name;
}
