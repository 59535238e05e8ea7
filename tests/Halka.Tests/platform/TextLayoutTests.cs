/*
 * Checks how text is wrapped, balanced, sized and placed in a box, using widths and line heights
 * measured from the shared fixture font instead of fixed pixel values. Wrap gives the greedy lines
 * and WrapBalanced the evened ones; Build turns text into placed lines at a given size, and
 * BestFitSize picks a size for a box. Several tests play these against one another, so a change to
 * one of them can fail a test that names another. The last test goes through LabelComponent, whose
 * layout must follow its text.
 */
using Halka.Platform;

namespace Halka.Tests.platform;

[Collection("Engine")]
public sealed class TextLayoutTests
{
    private static readonly FontAsset Font = EngineFixture.Font;

    /// <summary>The largest size at which one word fits a box, straight from the font's own measurements.</summary>
    private static int LargestSizeForOneWord(string word, float width, float height, int max)
    {
        // Counts down from the cap, so the first size that fits in both directions is the largest.
        // The result is 1 even when nothing fits.
        for (int size = max; size > 1; size--)
        {
            if (Font.MeasureWidth(word, size) <= width && Font.LineHeight(size) <= height)
            {
                return size;
            }
        }
        return 1;
    }

    [Theory]
    [InlineData("ÇĞİÖŞÜ", 300, 400, 200)]
    [InlineData("KELİME", 500, 60, 200)]
    [InlineData("ışık", 40, 400, 76)]
    public void Best_fit_is_the_largest_size_the_font_metrics_allow(string word, float width, float height, int max)
    {
        int expected = LargestSizeForOneWord(word, width, height, max);
        int got = TextLayout.BestFitSize(Font, word, 1, max, width, height);
        Assert.Equal(expected, got);
        // Keeps the case meaningful: if the word fitted at max, a BestFitSize that returned max
        // without measuring would pass.
        Assert.True(expected < max, "the case should need shrinking");
    }

    /// <summary>Texts laid out in a width that fits exactly <c>widest</c>, where a greedy wrap leaves a short word alone.</summary>
    [Theory]
    [InlineData("Oyunumuzu Beğendiniz mi?", "Oyunumuzu Beğendiniz", 2)]
    [InlineData("Düelloda Rakibini Yen,\nAltınları Topla", "Düelloda Rakibini", 3)]
    [InlineData("Sabahları öterek herkesi uyandıran kümes hayvanı hangisidir?", "Sabahları öterek herkesi uyandıran", 2)]
    public void Lines_are_balanced_so_none_is_left_with_one_short_word(string text, string widest, int lines)
    {
        const int size = 40;
        // The spare pixel keeps rounding from pushing the last word of the widest line onto the
        // next one.
        float width = Font.MeasureWidth(widest, size) + 1;
        // Proves the premise: the greedy wrap does fill the first line up to widest, which for the
        // first text leaves "mi?" alone below it.
        Assert.Equal(widest, TextLayout.Wrap(Font, text, size, width)[0]);

        TextLayout layout = TextLayout.Build(Font, text, size, width, 1000, Anchor.MiddleCenter);
        // The text with a line break needs 3 lines: its first paragraph is too wide for one line
        // and takes two, and the second takes one.
        Assert.Equal(lines, layout.lines.Count);
        // Joining the lines with spaces must give the text back, so balancing may move words
        // between lines but not lose or reorder them.
        Assert.Equal(text.Replace("\n", " "), string.Join(" ", layout.lines.Select(l => l.text)));
        // Balanced within each paragraph: its lines are of about one length.
        foreach (string paragraph in text.Split('\n'))
        {
            // Lines are matched to their paragraph by substring, which works as long as no line's
            // text also occurs in the other paragraph.
            TextLine[] own = layout.lines.Where(l => paragraph.Contains(l.text)).ToArray();
            // The shortest line must reach 60 % of the longest. A paragraph of one line passes by
            // itself, as both are the same line.
            Assert.True(own.Min(l => l.width) >= 0.6f * own.Max(l => l.width), string.Join(" / ", own.Select(l => l.text)));
        }
    }

    [Fact]
    public void Best_fit_shrinks_a_little_further_rather_than_leave_a_short_word_alone_over_a_long_one()
    {
        // A long question in the board's question box on a 1080 × 2400 screen: at the largest size that fits,
        // "Bayram" stands alone above "ziyaretlerinde", which leaves no room beside it.
        const string question = "Bayram ziyaretlerinde misafirlerin ellerine dökülen, ferahlatıcı kokulu sıvı nedir?";
        int size = TextLayout.BestFitSize(Font, question, 1, 84, 864, 456);
        TextLayout layout = TextLayout.Build(Font, question, size, 864, 456, Anchor.MiddleCenter);
        Assert.True(layout.fits);
        // The lower bound limits how much size may be given up for better lines: at most 14 below
        // the label's 84.
        Assert.InRange(size, 70, 84);
        float widest = layout.lines.Max(l => l.width);
        // A line without a space is a single word; it may stand alone if it is at least half as
        // wide as the widest line.
        Assert.DoesNotContain(layout.lines, l => !l.text.Contains(' ') && l.width < 0.5f * widest);
    }

    [Fact]
    public void A_text_that_fits_one_line_stays_on_one()
    {
        // The same text is split in two by the balancing test; here the width holds it whole, so
        // balancing must leave it alone.
        float width = Font.MeasureWidth("Oyunumuzu Beğendiniz mi?", 40) + 1;
        Assert.Single(TextLayout.Build(Font, "Oyunumuzu Beğendiniz mi?", 40, width, 1000, Anchor.MiddleCenter).lines);
    }

    [Fact]
    public void Best_fit_never_grows_past_the_label_size()
    {
        // The box has ample room for one letter at a larger size, so the cap of 30 is what
        // decides.
        Assert.Equal(30, TextLayout.BestFitSize(Font, "a", 1, 30, 1000, 1000));
    }

    [Fact]
    public void Wraps_at_word_boundaries_and_drops_lines_that_do_not_fit()
    {
        float one = Font.MeasureWidth("Türkiye'nin başkenti", 40);
        Assert.Equal(new[] { "Türkiye'nin başkenti", "neresidir?" }, TextLayout.Wrap(Font, "Türkiye'nin başkenti neresidir?", 40, one + 1));
        // At the same width, Build moves "başkenti" down to even the lines that Wrap filled
        // greedily.
        TextLayout layout = TextLayout.Build(Font, "Türkiye'nin başkenti neresidir?", 40, one + 1, 1000, 0);
        Assert.Equal(new[] { "Türkiye'nin", "başkenti neresidir?" }, layout.lines.Select(l => l.text));

        float lineHeight = Font.LineHeight(40);
        // One and a half line heights hold one whole line; the second is dropped and fits reports
        // the loss.
        TextLayout clipped = TextLayout.Build(Font, "Türkiye'nin başkenti neresidir?", 40, one + 1, lineHeight * 1.5f, 0);
        Assert.Single(clipped.lines);
        Assert.False(clipped.fits);

        // The box is wide enough for both words, so the break comes from the newline alone.
        TextLayout forced = TextLayout.Build(Font, "bir\niki", 40, 1000, 1000, 0);
        Assert.Equal(new[] { "bir", "iki" }, forced.lines.Select(l => l.text));
    }

    [Theory]
    // anchor -> expected column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom)
    [InlineData(Anchor.UpperLeft, 0, 0)]
    [InlineData(Anchor.UpperCenter, 1, 0)]
    [InlineData(Anchor.UpperRight, 2, 0)]
    [InlineData(Anchor.MiddleLeft, 0, 1)]
    [InlineData(Anchor.MiddleCenter, 1, 1)]
    [InlineData(Anchor.MiddleRight, 2, 1)]
    [InlineData(Anchor.LowerLeft, 0, 2)]
    [InlineData(Anchor.LowerCenter, 1, 2)]
    [InlineData(Anchor.LowerRight, 2, 2)]
    public void Nine_anchors_place_the_line(Anchor alignment, int column, int row)
    {
        const float w = 600, h = 300;
        TextLayout layout = TextLayout.Build(Font, "OYNA", 50, w, h, alignment);
        TextLine line = Assert.Single(layout.lines);
        Assert.Equal(column * (w - line.width) / 2, line.left, 3);
        Assert.Equal(row * (h - layout.lineHeight) / 2, line.top, 3);
    }

    /// <summary>Texts at the edge of what is one line as it stands, against the wrap that lays out all others.</summary>
    [Theory]
    [InlineData("Ö", 200)]
    [InlineData("Ödül: 5 sn", 400)]
    [InlineData("Ödül: 5 sn", 120)]
    [InlineData("Ödül:  5 sn", 400)]
    [InlineData(" Ödül", 400)]
    [InlineData("Ödül ", 400)]
    [InlineData("bir\niki", 400)]
    [InlineData("KELİMEKELİME", 90)]
    public void A_text_is_laid_out_in_the_lines_the_wrap_gives(string text, float width)
    {
        const int size = 40;
        // Serves as the reference for texts with doubled, leading or trailing spaces, a newline,
        // or one word in a narrow box.
        List<string> wrapped = TextLayout.WrapBalanced(Font, text, size, width);

        TextLayout layout = TextLayout.Build(Font, text, size, width, 1000, Anchor.MiddleCenter);

        Assert.Equal(wrapped, layout.lines.Select(l => l.text));
        // Widths are compared without a tolerance, so Build has to measure the same strings at the
        // same size, spaces included.
        Assert.Equal(wrapped.Select(l => Font.MeasureWidth(l, size)), layout.lines.Select(l => l.width));
        // The size found must hold when the text is laid out for real: BestFitSize and Build have
        // to agree on what fits.
        int fit = TextLayout.BestFitSize(Font, text, 1, 60, width, 120);
        Assert.True(TextLayout.Build(Font, text, fit, width, 120, Anchor.MiddleCenter).fits, $"best fit {fit} does not fit");
    }

    [Fact]
    public void A_label_laid_out_again_shows_only_its_new_text()
    {
        var scene = new Scene(1080, 1920);
        var obj = new SceneObject("label", scene) { size = new System.Numerics.Vector2(300, 600) };
        scene.root.AddChild(obj);
        LabelComponent label = obj.AddComponent(new LabelComponent { font = Font, fontSize = 40 });
        label.text = "Sabahları öterek herkesi uyandıran kümes hayvanı hangisidir?";
        Assert.True(label.Layout().lines.Count > 1);

        // The same label goes from several lines to one, to none and back to several, so lines
        // kept from an earlier layout would show up here.
        label.text = "Ö";
        Assert.Equal(["Ö"], label.Layout().lines.Select(l => l.text));
        label.text = "";
        Assert.Empty(label.Layout().lines);
        label.text = "bir iki üç dört beş altı yedi sekiz dokuz on";
        // 40 and 300 repeat the label's fontSize and the width of its object; change them
        // together.
        Assert.Equal(TextLayout.WrapBalanced(Font, label.text, 40, 300), label.Layout().lines.Select(l => l.text));
    }
}
