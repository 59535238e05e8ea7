namespace Halka.Platform;

/// <summary>One glyph at one size: its id in the font, its advance and its box from the pen position on the baseline.</summary>
internal readonly record struct GlyphMetrics(int id, int advance, int left, int top, int bottom);
