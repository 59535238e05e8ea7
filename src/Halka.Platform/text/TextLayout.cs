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
        List<(int start, int length)> wrapped = Scratch(ref allLines);
        if (single)
        {
            wrapped.Add((0, text.Length));
        }
        else
        {
            BalancedLines(font, text, fontSize, width, wrapped);
        }
        int count = wrapped.Count;
        int shown = lineHeight <= 0 ? 0 : Math.Min(count, (int)MathF.Floor(height / lineHeight + 0.001f));
        float used = shown * lineHeight;
        int row = alignment.Row();
        int column = alignment.Column();
        float top = row switch { 0 => 0, 1 => (height - used) * 0.5f, _ => height - used };
        if (byGlyphs && shown > 0)
        {
            float inkTop = font.InkBounds(Piece(text, wrapped[0]), fontSize).top;
            float inkBottom = (shown - 1) * lineHeight + font.InkBounds(Piece(text, wrapped[shown - 1]), fontSize).bottom;
            top = row switch { 0 => -inkTop, 1 => (height - (inkBottom - inkTop)) * 0.5f - inkTop, _ => height - inkBottom };
        }
        layout.Set(fontSize, lineHeight, shown, shown == count);
        for (int i = 0; i < shown; i++)
        {
            // Only the lines shown become texts of their own; a line that is the whole text is that text.
            string line = Text(text, wrapped[i]);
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
        List<(int start, int length)> lines = Scratch(ref balancedLines);
        for (int at = 0; NextParagraph(text, ref at, out int start, out int length);)
        {
            lines.Clear();
            BalanceParagraph(font, text, start, length, size, width, lines);
            if (lines.Count < 2)
            {
                continue;
            }
            float widest = 0;
            foreach ((int, int) line in lines)
            {
                widest = Math.Max(widest, font.MeasureWidth(Piece(text, line), size));
            }
            foreach ((int, int) line in lines)
            {
                ReadOnlySpan<char> piece = Piece(text, line);
                if (!piece.Contains(' ') && font.MeasureWidth(piece, size) < 0.5f * widest)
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
        // between letters unless it is one, so it is not asked.
        if (text.AsSpan().IndexOfAny(' ', '\n', '\r') < 0)
        {
            return text.Length == 1 && font.LineHeight(size) <= height + 0.001f;
        }
        List<(int start, int length)> lines = Scratch(ref greedyLines);
        bool brokeWord = false;
        int count = 0;
        for (int at = 0; NextParagraph(text, ref at, out int start, out int length);)
        {
            lines.Clear();
            brokeWord |= WrapParagraph(font, text, start, length, size, width, lines);
            count += lines.Count;
        }
        return !brokeWord && count * font.LineHeight(size) <= height + 0.001f;
    }

    /// <summary>Greedy word wrap; a word wider than the whole line is broken between letters.</summary>
    public static List<string> Wrap(FontAsset font, string text, int size, float width)
    {
        var result = new List<string>();
        List<(int start, int length)> lines = Scratch(ref greedyLines);
        for (int at = 0; NextParagraph(text, ref at, out int start, out int length);)
        {
            lines.Clear();
            WrapParagraph(font, text, start, length, size, width, lines);
            foreach ((int, int) line in lines)
            {
                result.Add(Text(text, line));
            }
        }
        return result;
    }

    /// <summary>The most lines a paragraph is balanced over; longer ones read as running text and wrap greedily.</summary>
    private const int BalancedLineCount = 6;

    /// <summary>
    /// Word wrap into as many lines as the greedy wrap needs, with the breaks chosen so that the lines come out as
    /// nearly of one length as they can (the least sum of squared room left on each line, the last included): no
    /// line is left with one short word where the words allow better.
    /// </summary>
    public static List<string> WrapBalanced(FontAsset font, string text, int size, float width)
    {
        List<(int start, int length)> lines = Scratch(ref allLines);
        BalancedLines(font, text, size, width, lines);
        var result = new List<string>(lines.Count);
        foreach ((int, int) line in lines)
        {
            result.Add(Text(text, line));
        }
        return result;
    }

    // The wrap works on pieces of the text, (start, length), and makes a text only of a line it hands out: measuring a
    // candidate line makes nothing. The buffers are the thread's own (the start-up worker lays a text out too).
    [ThreadStatic]
    private static List<(int start, int length)>? allLines;
    [ThreadStatic]
    private static List<(int start, int length)>? balancedLines;
    [ThreadStatic]
    private static List<(int start, int length)>? greedyLines;
    [ThreadStatic]
    private static float[]? costBuffer;
    [ThreadStatic]
    private static int[]? fromBuffer;
    [ThreadStatic]
    private static int[]? wordBuffer;

    private static List<(int start, int length)> Scratch(ref List<(int start, int length)>? list)
    {
        list ??= new List<(int start, int length)>();
        list.Clear();
        return list;
    }

    private static T[] Buffer<T>(ref T[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length)
        {
            buffer = new T[Math.Max(length, 2 * (buffer?.Length ?? 16))];
        }
        return buffer;
    }

    private static ReadOnlySpan<char> Piece(string text, (int start, int length) piece) => text.AsSpan(piece.start, piece.length);

    private static string Text(string text, (int start, int length) piece) =>
        piece.start == 0 && piece.length == text.Length ? text : text.Substring(piece.start, piece.length);

    /// <summary>The balanced lines of every paragraph of the text, in order.</summary>
    private static void BalancedLines(FontAsset font, string text, int size, float width, List<(int start, int length)> into)
    {
        for (int at = 0; NextParagraph(text, ref at, out int start, out int length);)
        {
            BalanceParagraph(font, text, start, length, size, width, into);
        }
    }

    /// <summary>
    /// The paragraph's lines, added to <paramref name="into"/>: the greedy wrap's when a word had to be broken or the
    /// paragraph takes one line or more than <see cref="BalancedLineCount"/>, else as many balanced.
    /// </summary>
    private static void BalanceParagraph(FontAsset font, string text, int start, int length, int size, float width, List<(int start, int length)> into)
    {
        List<(int start, int length)> greedy = Scratch(ref greedyLines);
        bool broke = WrapParagraph(font, text, start, length, size, width, greedy);
        if (broke || greedy.Count < 2 || greedy.Count > BalancedLineCount)
        {
            into.AddRange(greedy);
            return;
        }
        Balance(font, text, start, length, size, width, greedy.Count, into);
    }

    /// <summary>
    /// The next paragraph from <paramref name="at"/> on: the text up to its next line break, a carriage return just
    /// before the break left out. False once the last, which runs to the end of the text, has been given.
    /// </summary>
    private static bool NextParagraph(string text, ref int at, out int start, out int length)
    {
        start = at;
        length = 0;
        if (at > text.Length)
        {
            return false;
        }
        int nl = text.IndexOf('\n', at);
        int end = nl < 0 ? text.Length : nl;
        length = nl >= 0 && end > at && text[end - 1] == '\r' ? end - 1 - at : end - at;
        at = nl < 0 ? text.Length + 1 : nl + 1;
        return true;
    }

    /// <summary>Lays the paragraph's words out in exactly <paramref name="lines"/> lines of the least raggedness.</summary>
    private static void Balance(FontAsset font, string text, int start, int length, int size, float width, int lines, List<(int start, int length)> into)
    {
        ReadOnlySpan<char> paragraph = text.AsSpan(start, length);
        int n = paragraph.Count(' ') + 1;
        // Word k runs from words[k] to words[k + 1] - 1 (its space); a line of words [j, i) is the text between.
        int[] words = Buffer(ref wordBuffer, n + 1);
        for (int k = 0, at = 0; k < n; k++)
        {
            words[k] = at;
            int space = paragraph[at..].IndexOf(' ');
            at = space < 0 ? length + 1 : at + space + 1;
        }
        words[n] = length + 1;
        int columns = n + 1;
        // cost[k, i]: the least raggedness of words [0, i) in k lines; from[k, i]: where its last line begins.
        float[] cost = Buffer(ref costBuffer, (lines + 1) * columns);
        int[] from = Buffer(ref fromBuffer, (lines + 1) * columns);
        Array.Fill(cost, float.PositiveInfinity, 0, (lines + 1) * columns);
        Array.Clear(from, 0, (lines + 1) * columns);
        cost[0] = 0;
        for (int i = 1; i <= n; i++)
        {
            for (int j = i - 1; j >= 0; j--)
            {
                float room = width - font.MeasureWidth(paragraph[words[j]..(words[i] - 1)], size);
                if (room < 0)
                {
                    break;
                }
                for (int k = 1; k <= lines; k++)
                {
                    float c = cost[(k - 1) * columns + j] + room * room;
                    if (c < cost[k * columns + i])
                    {
                        cost[k * columns + i] = c;
                        from[k * columns + i] = j;
                    }
                }
            }
        }
        int first = into.Count;
        for (int k = 0; k < lines; k++)
        {
            into.Add(default);
        }
        for (int k = lines, i = n; k > 0; k--)
        {
            int j = from[k * columns + i];
            // No words at all (a count of lines the words cannot be balanced over) is an empty line, as joining none is.
            into[first + k - 1] = (start + words[j], i == j ? 0 : words[i] - 1 - words[j]);
            i = j;
        }
    }

    /// <summary>
    /// The greedy wrap of one paragraph, its lines added to <paramref name="into"/>; true when a word wider than the
    /// line had to be broken between letters. A line of words runs over the spaces between them as the text has them.
    /// </summary>
    private static bool WrapParagraph(FontAsset font, string text, int start, int length, int size, float width, List<(int start, int length)> into)
    {
        bool brokeWord = false;
        ReadOnlySpan<char> paragraph = text.AsSpan(start, length);
        // The line being filled, as a piece of the paragraph.
        int current = 0;
        int currentLength = 0;
        for (int word = 0; word <= length;)
        {
            int space = paragraph[word..].IndexOf(' ');
            int wordLength = space < 0 ? length - word : space;
            int candidate = currentLength == 0 ? word : current;
            int candidateLength = currentLength == 0 ? wordLength : word + wordLength - current;
            if (candidateLength == 0 || font.MeasureWidth(paragraph.Slice(candidate, candidateLength), size) <= width)
            {
                (current, currentLength) = (candidate, candidateLength);
            }
            else
            {
                if (currentLength > 0)
                {
                    into.Add((start + current, currentLength));
                }
                (current, currentLength) = (word, wordLength);
                while (currentLength > 1 && font.MeasureWidth(paragraph.Slice(current, currentLength), size) > width)
                {
                    brokeWord = true;
                    int cut = currentLength - 1;
                    while (cut > 1 && font.MeasureWidth(paragraph.Slice(current, cut), size) > width)
                    {
                        cut--;
                    }
                    into.Add((start + current, cut));
                    (current, currentLength) = (current + cut, currentLength - cut);
                }
            }
            word += wordLength + 1;
        }
        into.Add((start + current, currentLength));
        return brokeWord;
    }
}
