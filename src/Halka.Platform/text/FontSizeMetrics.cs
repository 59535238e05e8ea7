using FontStashSharp.Interfaces;

namespace Halka.Platform;

/// <summary>
/// A font at one pixel size: its line metrics and the glyphs and kernings met so far. Bounds follow FontStashSharp's
/// text bounds step for step (whole-pixel advances and kernings, the pen starting at the ascent, a missing character
/// drawn as a space) so the two agree to the pixel.
/// </summary>
internal sealed class FontSizeMetrics
{
    // FontStashSharp's default character, drawn for one the font lacks.
    private const int FallbackCharacter = ' ';

    private readonly IFontSource source;
    private readonly int size;
    private readonly int ascent;
    private readonly Dictionary<int, GlyphMetrics?> glyphs = new();
    private readonly Dictionary<(int, int), int> kernings = new();

    public FontSizeMetrics(IFontSource source, int size)
    {
        this.source = source;
        this.size = size;
        source.GetMetricsForSize(size, out ascent, out _, out int height);
        lineHeight = height;
    }

    public int lineHeight { get; }

    public (float left, float top, float right, float bottom) Bounds(ReadOnlySpan<char> text)
    {
        float x = 0;
        float y = ascent;
        float minX = x, maxX = x, minY = y, maxY = y;
        GlyphMetrics? previous = null;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsSurrogate(text[i]))
            {
                // As char.ConvertToUtf32 reads a text: a pair makes one character, half of one is refused.
                if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    throw new ArgumentException($"an unpaired surrogate at {i}", nameof(text));
                }
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (codepoint == '\n')
            {
                x = 0;
                y += lineHeight;
                previous = null;
                continue;
            }
            GlyphMetrics? found = Glyph(codepoint) ?? Glyph(FallbackCharacter);
            if (found is not GlyphMetrics glyph)
            {
                continue;
            }
            if (previous is GlyphMetrics before)
            {
                x += Kerning(before.id, glyph.id);
            }
            minX = Math.Min(minX, x + glyph.left);
            x += glyph.advance;
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y + glyph.top);
            maxY = Math.Max(maxY, y + glyph.bottom);
            previous = glyph;
        }
        return (minX, minY, maxX, maxY);
    }

    private GlyphMetrics? Glyph(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out GlyphMetrics? glyph))
        {
            if (source.GetGlyphId(codepoint) is int id)
            {
                source.GetGlyphMetrics(id, size, out int advance, out int x0, out int y0, out _, out int y1);
                glyph = new GlyphMetrics(id, advance, x0, y0, y1);
            }
            glyphs[codepoint] = glyph;
        }
        return glyph;
    }

    private int Kerning(int before, int after)
    {
        if (!kernings.TryGetValue((before, after), out int kerning))
        {
            kerning = source.GetGlyphKernAdvance(before, after, size);
            kernings[(before, after)] = kerning;
        }
        return kerning;
    }
}
