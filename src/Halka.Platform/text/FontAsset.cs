using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Halka.Platform;

/// <summary>
/// A TrueType font of the content folder, measured through the same glyph source (stb_truetype, with the same
/// kernel) that the window's FontStashSharp renderer reads, and with its arithmetic: so text laid out headless lands
/// exactly where the window draws it. The window makes its own renderer font from <see cref="data"/>.
/// </summary>
public sealed class FontAsset
{
    /// <summary>The glyph kernel the window's renderer is made with too; it widens every glyph's box by one pixel.</summary>
    public static int kernelSize => 1;

    private readonly IFontSource source;
    private readonly Dictionary<int, FontSizeMetrics> sizes = new();

    public FontAsset(string name, byte[] data)
    {
        this.name = name;
        this.data = data;
        source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = kernelSize, KernelHeight = kernelSize }).Load(data);
    }

    public string name { get; }

    /// <summary>The font file's bytes, for a renderer that draws the glyphs.</summary>
    public byte[] data { get; }

    public static FontAsset Load(string name, string path) => new(name, File.ReadAllBytes(path));

    /// <summary>Width in pixels of one line of text at the given size.</summary>
    public float MeasureWidth(string text, int pixelSize) => MeasureWidth(text.AsSpan(), pixelSize);

    /// <summary>Width in pixels of one line of text at the given size, for a piece of a longer text.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize) => text.Length == 0 ? 0 : AtSize(pixelSize).Bounds(text).right;

    public float LineHeight(int pixelSize) => AtSize(pixelSize).lineHeight;

    /// <summary>
    /// The box the glyphs of one line actually cover, relative to the line's top-left corner as it is drawn:
    /// (left, top, right, bottom) in pixels. Empty text covers nothing.
    /// </summary>
    public (float left, float top, float right, float bottom) InkBounds(string text, int pixelSize) => InkBounds(text.AsSpan(), pixelSize);

    /// <summary>As the other form, for a piece of a longer text.</summary>
    public (float left, float top, float right, float bottom) InkBounds(ReadOnlySpan<char> text, int pixelSize) =>
        text.Length == 0 ? (0, 0, 0, 0) : AtSize(pixelSize).Bounds(text);

    private FontSizeMetrics AtSize(int pixelSize)
    {
        if (!sizes.TryGetValue(pixelSize, out FontSizeMetrics? metrics))
        {
            metrics = new FontSizeMetrics(source, Math.Max(1, pixelSize));
            sizes[pixelSize] = metrics;
        }
        return metrics;
    }

    public override string ToString() => name;
}
