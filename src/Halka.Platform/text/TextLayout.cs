namespace Halka.Platform;

/// <summary>
/// The lines a label shows at one font size: wrapped at word boundaries to the rectangle's width, only the lines
/// that fit its height, placed by its anchor. A label lays its text out again into the layout it had, so a text that
/// changes to another of one line (a letter, a countdown, a slot emptied and filled again) costs no new memory.
/// </summary>
public sealed class TextLayout
{
    private readonly TextLines lineList = new();

    private TextLayout()
    {
    }

    public int fontSize { get; private set; }
    public float lineHeight { get; private set; }
    public IReadOnlyList<TextLine> lines => lineList;

    /// <summary>Whether every wrapped line was shown; false when some had to be dropped for lack of height.</summary>
    public bool fits { get; private set; }

    private TextLayout Set(int size, float height, int count, bool allShown)
    {
        fontSize = size;
        lineHeight = height;
        fits = allShown;
        lineList.Resize(count);
        return this;
    }

    /// <summary>
    /// Lays the text out. With <paramref name="byGlyphs"/> the block is placed by the extents of its glyphs rather than by
    /// the font's line boxes, so that a single capital sits in the optical middle of a tile.
    /// </summary>
    public static TextLayout Build(FontAsset? font, string text, int fontSize, float width, float height, Anchor alignment, bool byGlyphs = false) =>
        Build(font, text, fontSize, width, height, alignment, byGlyphs, null);

    /// <summary>As the other form, laid out into <paramref name="into"/> when given, which is then the result.</summary>
    public static TextLayout Build(FontAsset? font, string text, int fontSize, float width, float height, Anchor alignment, bool byGlyphs,
        TextLayout? into)
    {
        TextLayout layout = into ?? new TextLayout();
        if (font == null || string.IsNullOrEmpty(text) || fontSize < 1)
        {
            return layout.Set(fontSize, 0, 0, true);
        }
        float lineHeight = font.LineHeight(fontSize);
        bool single = OneLine(font, text, fontSize, width);
        IReadOnlyList<string> wrapped = single ? Array.Empty<string>() : WrapBalanced(font, text, fontSize, width);
        int count = single ? 1 : wrapped.Count;
        int shown = lineHeight <= 0 ? 0 : Math.Min(count, (int)MathF.Floor(height / lineHeight + 0.001f));
        float used = shown * lineHeight;
        int row = alignment.Row();
        int column = alignment.Column();
        float top = row switch { 0 => 0, 1 => (height - used) * 0.5f, _ => height - used };
        if (byGlyphs && shown > 0)
        {
            float inkTop = font.InkBounds(single ? text : wrapped[0], fontSize).top;
            float inkBottom = (shown - 1) * lineHeight + font.InkBounds(single ? text : wrapped[shown - 1], fontSize).bottom;
            top = row switch { 0 => -inkTop, 1 => (height - (inkBottom - inkTop)) * 0.5f - inkTop, _ => height - inkBottom };
        }
        layout.Set(fontSize, lineHeight, shown, shown == count);
        for (int i = 0; i < shown; i++)
        {
            string line = single ? text : wrapped[i];
            float w = font.MeasureWidth(line, fontSize);
            float left = column switch { 0 => 0, 1 => (width - w) * 0.5f, _ => width - w };
            if (byGlyphs)
            {
                (float inkLeft, _, float inkRight, _) = font.InkBounds(line, fontSize);
                left = column switch { 0 => -inkLeft, 1 => (width - (inkRight - inkLeft)) * 0.5f - inkLeft, _ => width - inkRight };
            }
            layout.lineList.Set(i, new TextLine(line, w, left, top + i * lineHeight));
        }
        return layout;
    }

    /// <summary>
    /// Whether the text is one line as it stands: one paragraph of words between single spaces, as wide as the line
    /// or less. The wrap would give back exactly that text, so it is not asked, and nothing is made.
    /// </summary>
    private static bool OneLine(FontAsset font, string text, int size, float width)
    {
        if (text.Length == 0 || text[0] == ' ' || text[^1] == ' ' || text.AsSpan().IndexOfAny('\n', '\r') >= 0 || text.Contains("  ", StringComparison.Ordinal))
        {
            return false;
        }
        return font.MeasureWidth(text, size) <= width;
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
            return WithoutLoneWords(font, text, high, minSize, width);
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
        return WithoutLoneWords(font, text, low, minSize, width);
    }

    /// <summary>The most a best fit shrinks further, as a share of its size, to keep a short word off a line of its own.</summary>
    private const float LoneWordShrink = 0.85f;

    /// <summary>
    /// <paramref name="size"/>, or the largest size a little below it at which no wrapped paragraph leaves one short
    /// word alone on a line (a long word beside which no other fits would, even balanced); at a smaller size the text
    /// still fits, since it needs no more lines.
    /// </summary>
    private static int WithoutLoneWords(FontAsset font, string text, int size, int minSize, float width)
    {
        int floor = Math.Max(minSize, (int)(size * LoneWordShrink));
        for (int s = size; s >= floor; s--)
        {
            if (!LeavesLoneWord(font, text, s, width))
            {
                return s;
            }
        }
        return size;
    }

    private static bool LeavesLoneWord(FontAsset font, string text, int size, float width)
    {
        if (OneLine(font, text, size, width))
        {
            return false;
        }
        foreach (string paragraph in Paragraphs(text))
        {
            List<string> lines = WrapBalanced(font, paragraph, size, width);
            if (lines.Count < 2)
            {
                continue;
            }
            float widest = 0;
            foreach (string line in lines)
            {
                widest = Math.Max(widest, font.MeasureWidth(line, size));
            }
            foreach (string line in lines)
            {
                if (!line.Contains(' ') && font.MeasureWidth(line, size) < 0.5f * widest)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>All lines shown and no word broken between letters.</summary>
    private static bool Fits(FontAsset font, string text, int size, float width, float height)
    {
        if (OneLine(font, text, size, width))
        {
            return font.LineHeight(size) <= height + 0.001f;
        }
        // One word too wide for the line, as a slot's letter is at the larger sizes tried: the wrap would break it
        // between letters unless it is one, so it is not asked (and a best fit of a letter makes nothing).
        if (text.AsSpan().IndexOfAny(' ', '\n', '\r') < 0)
        {
            return text.Length == 1 && font.LineHeight(size) <= height + 0.001f;
        }
        List<string> wrapped = Wrap(font, text, size, width, out bool brokeWord);
        return !brokeWord && wrapped.Count * font.LineHeight(size) <= height + 0.001f;
    }

    /// <summary>Greedy word wrap; a word wider than the whole line is broken between letters.</summary>
    public static List<string> Wrap(FontAsset font, string text, int size, float width) => Wrap(font, text, size, width, out _);

    /// <summary>The most lines a paragraph is balanced over; longer ones read as running text and wrap greedily.</summary>
    private const int BalancedLines = 6;

    /// <summary>
    /// Word wrap into as many lines as the greedy wrap needs, with the breaks chosen so that the lines come out as
    /// nearly of one length as they can (the least sum of squared room left on each line, the last included): no
    /// line is left with one short word where the words allow better.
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
            Balance(font, paragraph.Split(' '), size, width, greedy.Count, result);
        }
        return result;
    }

    /// <summary>Lays <paramref name="words"/> out in exactly <paramref name="lines"/> lines of the least raggedness.</summary>
    private static void Balance(FontAsset font, string[] words, int size, float width, int lines, List<string> result)
    {
        int n = words.Length;
        // cost[k, i]: the least raggedness of words [0, i) in k lines; from[k, i]: where its last line begins.
        var cost = new float[lines + 1, n + 1];
        var from = new int[lines + 1, n + 1];
        for (int k = 0; k <= lines; k++)
        {
            for (int i = 0; i <= n; i++)
            {
                cost[k, i] = float.PositiveInfinity;
            }
        }
        cost[0, 0] = 0;
        for (int i = 1; i <= n; i++)
        {
            for (int j = i - 1; j >= 0; j--)
            {
                float room = width - font.MeasureWidth(string.Join(' ', words, j, i - j), size);
                if (room < 0)
                {
                    break;
                }
                for (int k = 1; k <= lines; k++)
                {
                    float c = cost[k - 1, j] + room * room;
                    if (c < cost[k, i])
                    {
                        cost[k, i] = c;
                        from[k, i] = j;
                    }
                }
            }
        }
        var breaks = new string[lines];
        for (int k = lines, i = n; k > 0; k--)
        {
            int j = from[k, i];
            breaks[k - 1] = string.Join(' ', words, j, i - j);
            i = j;
        }
        result.AddRange(breaks);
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
