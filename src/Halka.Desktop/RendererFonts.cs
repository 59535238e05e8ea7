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

    /// <summary>
    /// The side of a glyph atlas page. The menu's and the board's glyphs fit one page of this size, in the default
    /// window and in one of the logical screen's full size alike, where the library's default of 1024 would hold four
    /// times the memory, on the GPU's side too; a screen that needs more gets another page.
    /// </summary>
    public const int AtlasSize = 512;

    private readonly Dictionary<FontAsset, FontSystem> systems = new();

    public DynamicSpriteFont AtSize(FontAsset font, int pixelSize)
    {
        if (!systems.TryGetValue(font, out FontSystem? system))
        {
            system = new FontSystem(new FontSystemSettings
            {
                KernelWidth = FontAsset.kernelSize,
                KernelHeight = FontAsset.kernelSize,
                TextureWidth = AtlasSize,
                TextureHeight = AtlasSize,
            });
            system.AddFont(font.data);
            systems[font] = system;
        }
        return system.GetFont(Math.Max(1, pixelSize));
    }
}
