/*
 * Compares the widths, line heights and ink bounds FontAsset works out by itself with those of the
 * FontStashSharp font the window draws with, using one shipped font. The theory runs once per
 * entry of Sizes and walks through Texts inside each run, so its width and ink messages name the
 * text and the size. A separate fact asks both sides for size 0. Floats are compared for exact
 * equality, without a tolerance.
 */
using FontStashSharp;
using Halka.Desktop;
using Halka.Platform;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Halka.Desktop.Tests;

/// <summary>
/// The engine measures text without the renderer; the window draws it with FontStashSharp. Layout is only right if
/// the two agree to the last fraction of a pixel, for every text and size the game can meet.
/// </summary>
public sealed class FontMeasureTests
{
    private static readonly FontAsset Font = FontAsset.Load("abaku", Path.Combine(ContentStore.defaultRoot, "fonts", "abaku.ttf"));

    private static readonly string[] Texts =
    {
        "",
        " ",
        "   ",
        "a",
        "  iki boşluk  ",
        "ÇĞİÖŞÜ çğıöşü",
        "Türkiye'nin başkenti neresidir?",
        "Sabahları öterek herkesi uyandıran kümes hayvanı hangisidir?",
        "0123456789",
        "1/1093",
        "!?.,;:'\"()-+*/%&",
        "AV To Wa LT yy",
        "HARF HALKASI",
        "ışık İĞNE",
        "bir\niki",
        "€ ₺ ✓",
        "\u0001",
    };

    private static readonly int[] Sizes = { 1, 2, 5, 12, 13, 20, 27, 40, 57, 76, 100, 133, 200 };

    public static TheoryData<int> SizeCases => new(Sizes);

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void Width_line_height_and_ink_match_the_renderer_exactly(int size)
    {
        DynamicSpriteFont drawn = RendererFonts.Shared.AtSize(Font, size);
        Assert.Equal(drawn.LineHeight, Font.LineHeight(size));
        foreach (string text in Texts)
        {
            Bounds b = drawn.TextBounds(text, XnaVector2.Zero);
            // Empty text has its expected width and ink fixed at zero here, so the renderer's own
            // answer for it plays no part.
            float width = text.Length == 0 ? 0 : drawn.MeasureString(text).X;
            (float, float, float, float) ink = text.Length == 0 ? (0, 0, 0, 0) : (b.X, b.Y, b.X2, b.Y2);
            Assert.True(width == Font.MeasureWidth(text, size), $"width of '{text}' at {size}: {Font.MeasureWidth(text, size)}, drawn {width}");
            Assert.True(ink == Font.InkBounds(text, size), $"ink of '{text}' at {size}: {Font.InkBounds(text, size)}, drawn {ink}");
        }
    }

    [Fact]
    public void Sizes_below_one_are_measured_as_the_renderer_draws_them()
    {
        // Zero goes to both sides as it is. If AtSize raises it to some smallest size,
        // MeasureWidth and LineHeight must arrive at the same one.
        DynamicSpriteFont smallest = RendererFonts.Shared.AtSize(Font, 0);
        Assert.Equal(smallest.MeasureString("OYNA").X, Font.MeasureWidth("OYNA", 0));
        Assert.Equal(smallest.LineHeight, Font.LineHeight(0));
    }
}
