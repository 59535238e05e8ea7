namespace Halka.Platform;

/// <summary>
/// Text in its object's rectangle: font by name, whole-pixel size, alignment, colour, word wrap and optional best fit.
/// The layout is cached until something it depends on changes.
/// </summary>
public sealed class LabelComponent : Component
{
    private string textValue = "";
    private TextLayout? cached;
    private (string, FontAsset?, int, Anchor, bool, int, int, float, float, bool) cachedKey;

    public FontAsset? font;
    public int fontSize = 14;
    public Anchor alignment;
    public Color color = Color.black;
    public bool bestFit;
    public int bestFitMinSize = 1;
    public int bestFitMaxSize = 40;
    public bool catchesTouches = true;

    /// <summary>Place the text by the extents of its glyphs instead of the font's line boxes.</summary>
    public bool alignByGlyphs;

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>The size the text is drawn at: the font size, or with best fit the largest size that fits.</summary>
    public int effectiveFontSize => Layout().fontSize;

    public TextLayout Layout()
    {
        float w = gameObject.size.X;
        float h = gameObject.size.Y;
        var key = (textValue, font, fontSize, alignment, bestFit, bestFitMinSize, bestFitMaxSize, w, h, alignByGlyphs);
        if (cached != null && key.Equals(cachedKey))
        {
            return cached;
        }
        int size = bestFit ? TextLayout.BestFitSize(font, textValue, bestFitMinSize, bestFitMaxSize, w, h) : fontSize;
        cached = TextLayout.Build(font, textValue, size, w, h, alignment, alignByGlyphs, cached);
        cachedKey = key;
        return cached;
    }

    /// <summary>The width in pixels the text needs on one line at the label's font size.</summary>
    public float preferredWidth => font == null ? 0 : font.MeasureWidth(textValue.Replace('\n', ' '), fontSize);
}
