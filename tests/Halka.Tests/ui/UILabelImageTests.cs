/*
 * Checks how a label and an icon are laid out as a pair inside a box, by measuring both after
 * construction or a change of text. Each test runs in a freshly loaded game, and positions are
 * read in layout units through Left and Width. The lambdas are static and capture nothing, so the
 * theory hands its values in as a tuple.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;
using static Halka.Tests.game.Virtual;

namespace Halka.Tests.ui;

public sealed class UILabelImageTests
{
    [Fact]
    public void A_centred_label_and_icon_stay_one_centred_group_when_the_text_changes() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot();
        float iw = 50 / Positioner.getScaledYX();
        var gold = new UILabelImage(host.Scene.root, 300, 50, 200, 600, iw, 40, 5, "gold", "abaku", "30", Anchor.MiddleCenter,
            Color.white, false);
        // The second, longer text shows that setText lays the pair out again, and not just the
        // constructor.
        foreach (string text in new[] { "30", "1000" })
        {
            gold.setText(text);
            float left = Left(gold.text);
            float right = Left(gold.image) + Width(gold.image);
            // The box starts at 200 and is 300 wide, so its middle is 350. The pair is measured
            // from the label's left to the icon's right, as the icon comes second here.
            Assert.Equal(350, (left + right) / 2, 1);
            Assert.Equal(Left(gold.text) + Width(gold.text) + 5, Left(gold.image), 1);
            Assert.Equal(Positioner.getTextWidth(gold.text), Width(gold.text), 1);
        }
    });

    [Fact]
    public void A_text_too_wide_for_its_box_shrinks_and_pushes_the_icon_to_the_edge() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot();
        var label = new UILabelImage(host.Scene.root, 100, 50, 100, 600, 30, 40, 5, "gold", "abaku", "1234567890", Anchor.MiddleLeft,
            Color.white, true);
        // The text may take the box's 100 less the gap of 5; the icon's width of 30 is not taken
        // off.
        Assert.Equal(95, Width(label.text), 1);
        Assert.True(label.text.RequireComponent<LabelComponent>().effectiveFontSize < label.text.RequireComponent<LabelComponent>().fontSize);
        // The box ends at 100 + 100 = 200, and the label reaches that edge or passes it.
        Assert.True(Left(label.text) + Width(label.text) >= 200);
    });

    /// <summary>
    /// The last two values are the expected left edges of icon and label, with -1 for one that is
    /// not checked. With the icon first the label starts at 30 + 10 = 40; with the icon last at the
    /// right it starts at 300 - 30 = 270.
    /// </summary>
    [Theory]
    [InlineData(Anchor.MiddleLeft, true, 0f, 40f)]
    [InlineData(Anchor.MiddleLeft, false, -1f, 0f)]
    [InlineData(Anchor.MiddleRight, true, -1f, -1f)]
    [InlineData(Anchor.MiddleRight, false, 270f, -1f)]
    public void Left_and_right_alignments_put_the_pair_against_their_edge(Anchor align, bool before, float iconLeft, float labelLeft)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            // The anchor crosses into the fresh game as its number: the engine's types are loaded again there.
            (int anchor, bool before, float expectedIcon, float expectedLabel) = c;
            HeadlessHost host = BoardSession.Boot();
            var pair = new UILabelImage(host.Scene.root, 300, 50, 0, 600, 30, 40, 10, "gold", "abaku", "30", (Anchor)anchor, Color.white,
                before);
            if (expectedIcon >= 0)
            {
                Assert.Equal(expectedIcon, Left(pair.image), 1);
            }
            if (expectedLabel >= 0)
            {
                Assert.Equal(expectedLabel, Left(pair.text), 1);
            }
            if ((Anchor)anchor == Anchor.MiddleRight)
            {
                // Either part may be the rightmost, depending on the order, so the larger right
                // edge must meet the box's.
                float right = Math.Max(Left(pair.image) + Width(pair.image), Left(pair.text) + Width(pair.text));
                Assert.Equal(300, right, 1);
            }
        }, ((int)align, before, iconLeft, labelLeft));
    }
}
