namespace Halka.Platform;

/// <summary>
/// The lines a label shows at one font size: wrapped at word boundaries to the rectangle's width, only the lines
/// that fit its height, placed by its anchor.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(int fontSize, float lineHeight, IReadOnlyList<TextLine> lines, bool fits)
    {
        this.fontSize = fontSize;
        this.lineHeight = lineHeight;
        this.lines = lines;
        this.fits = fits;
    }

    public int fontSize { get; }
    public float lineHeight { get; }
    public IReadOnlyList<TextLine> lines { get; }

    /// <summary>Whether every wrapped line was shown; false when some had to be dropped for lack of height.</summary>
    public bool fits { get; }

    /// <summary>
    /// Lays the text out. With <paramref name="byGlyphs"/> the block is placed by the extents of its glyphs rather than by
    /// the font's line boxes, so that a single capital sits in the optical middle of a tile.
    /// </summary>
    public static TextLayout Build(FontAsset? font, string text, int fontSize, float width, float height, Anchor alignment, bool byGlyphs = false)
    {
        if (font == null || string.IsNullOrEmpty(text) || fontSize < 1)
        {
            return new TextLayout(fontSize, 0, Array.Empty<TextLine>(), true);
        }
        float lineHeight = font.LineHeight(fontSize);
        List<string> wrapped = WrapBalanced(font, text, fontSize, width);
        int shown = lineHeight <= 0 ? 0 : Math.Min(wrapped.Count, (int)MathF.Floor(height / lineHeight + 0.001f));
        float used = shown * lineHeight;
        int row = alignment.Row();
        int column = alignment.Column();
        float top = row switch { 0 => 0, 1 => (height - used) * 0.5f, _ => height - used };
        if (byGlyphs && shown > 0)
        {
            float inkTop = font.InkBounds(wrapped[0], fontSize).top;
            float inkBottom = (shown - 1) * lineHeight + font.InkBounds(wrapped[shown - 1], fontSize).bottom;
            top = row switch { 0 => -inkTop, 1 => (height - (inkBottom - inkTop)) * 0.5f - inkTop, _ => height - inkBottom };
        }
        var lines = new TextLine[shown];
        for (int i = 0; i < shown; i++)
        {
            float w = font.MeasureWidth(wrapped[i], fontSize);
            float left = column switch { 0 => 0, 1 => (width - w) * 0.5f, _ => width - w };
            if (byGlyphs)
            {
                (float inkLeft, _, float inkRight, _) = font.InkBounds(wrapped[i], fontSize);
                left = column switch { 0 => -inkLeft, 1 => (width - (inkRight - inkLeft)) * 0.5f - inkLeft, _ => width - inkRight };
            }
            lines[i] = new TextLine(wrapped[i], w, left, top + i * lineHeight);
        }
        return new TextLayout(fontSize, lineHeight, lines, shown == wrapped.Count);
    }

    /// <summary>The largest size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which all of the text fits.</summary>
    public static int BestFitSize(FontAsset? font, string text, int minSize, int maxSize, float width, float height)
    {
        minSize = Math.Max(1, minSize);
        if (font == null || string.IsNullOrEmpty(text) || maxSize <= minSize)
        {
            return Math.Max(minSize, maxSize);
        }
        int low = minSize;
        int high = maxSize;
        if (Fits(font, text, high, width, height))
        {
            return high;
        }
        // Invariant: high does not fit; low fits or is the floor.
        while (high - low > 1)
        {
            int mid = (low + high) / 2;
            if (Fits(font, text, mid, width, height))
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }

    /// <summary>All lines shown and no word broken between letters.</summary>
    private static bool Fits(FontAsset font, string text, int size, float width, float height)
    {
        List<string> wrapped = Wrap(font, text, size, width, out bool brokeWord);
        return !brokeWord && wrapped.Count * font.LineHeight(size) <= height + 0.001f;
    }

    /// <summary>Greedy word wrap; a word wider than the whole line is broken between letters.</summary>
    public static List<string> Wrap(FontAsset font, string text, int size, float width) => Wrap(font, text, size, width, out _);

    /// <summary>The most lines a paragraph is balanced over; longer ones read as running text and wrap greedily.</summary>
    private const int BalancedLines = 6;

    /// <summary>
    /// Word wrap into as many lines as the greedy wrap needs, each paragraph at the narrowest width that still needs
    /// no more, so its lines come out of about one length and no line is left with one short word.
    /// </summary>
    public static List<string> WrapBalanced(FontAsset font, string text, int size, float width)
    {
        var result = new List<string>();
        foreach (string paragraph in Paragraphs(text))
        {
            var greedy = new List<string>();
            WrapParagraph(font, paragraph, size, width, greedy, out bool broke);
            if (broke || greedy.Count < 2 || greedy.Count > BalancedLines)
            {
                result.AddRange(greedy);
                continue;
            }
            // Below the widest word a word would break; the search keeps `high` a width that needs no more lines.
            float low = 0;
            foreach (string word in paragraph.Split(' '))
            {
                low = Math.Max(low, font.MeasureWidth(word, size));
            }
            float high = width;
            var trial = new List<string>();
            for (int i = 0; i < 12 && high - low > 0.5f; i++)
            {
                float mid = (low + high) * 0.5f;
                trial.Clear();
                WrapParagraph(font, paragraph, size, mid, trial, out bool brokeAtMid);
                if (!brokeAtMid && trial.Count <= greedy.Count)
                {
                    high = mid;
                }
                else
                {
                    low = mid;
                }
            }
            trial.Clear();
            WrapParagraph(font, paragraph, size, high, trial, out _);
            result.AddRange(trial);
        }
        return result;
    }

    private static string[] Paragraphs(string text) => text.Replace("\r\n", "\n").Split('\n');

    private static List<string> Wrap(FontAsset font, string text, int size, float width, out bool brokeWord)
    {
        brokeWord = false;
        var result = new List<string>();
        foreach (string paragraph in Paragraphs(text))
        {
            WrapParagraph(font, paragraph, size, width, result, out bool broke);
            brokeWord |= broke;
        }
        return result;
    }

    private static void WrapParagraph(FontAsset font, string paragraph, int size, float width, List<string> result, out bool brokeWord)
    {
        brokeWord = false;
        string current = "";
        foreach (string word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (font.MeasureWidth(candidate, size) <= width || candidate.Length == 0)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0)
            {
                result.Add(current);
            }
            current = word;
            while (current.Length > 1 && font.MeasureWidth(current, size) > width)
            {
                brokeWord = true;
                int cut = current.Length - 1;
                while (cut > 1 && font.MeasureWidth(current[..cut], size) > width)
                {
                    cut--;
                }
                result.Add(current[..cut]);
                current = current[cut..];
            }
        }
        result.Add(current);
    }
}
