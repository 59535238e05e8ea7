using FontStashSharp;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// The drawing side of the engine's fonts: a FontStashSharp font system per font, made from the same bytes and glyph
/// kernel as the engine's measurement, so glyphs are drawn where the layout put them. Lives for the process.
/// </summary>
public sealed class RendererFonts
{
    public static readonly RendererFonts Shared = new();

    private readonly Dictionary<FontAsset, FontSystem> systems = new();

    public DynamicSpriteFont AtSize(FontAsset font, int pixelSize)
    {
        if (!systems.TryGetValue(font, out FontSystem? system))
        {
            system = new FontSystem(new FontSystemSettings { KernelWidth = FontAsset.kernelSize, KernelHeight = FontAsset.kernelSize });
            system.AddFont(font.data);
            systems[font] = system;
        }
        return system.GetFont(Math.Max(1, pixelSize));
    }
}
