/*
 * Checks where the board's widgets stand and how large they are, using a headless host that boots
 * the real game at a chosen screen size. Positions are in thousandths of the screen, 1000 across
 * and 1000 down, so one unit across and one unit down differ in pixels on a tall screen. Each test
 * enters the board through AtPuzzle, which must come first because it builds the objects that
 * Game's static fields hold. Some tests then call Game's placing methods directly and read back
 * the same fields.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;
using static Halka.Tests.game.Virtual;

namespace Halka.Tests.game;

public sealed class BoardLayoutTests
{
    /// <summary>
    /// The filter passes over objects that are inactive themselves or sit under an inactive parent,
    /// so the test measures the widget in view.
    /// </summary>
    private static SceneObject Sprite(HeadlessHost host, string name) =>
        host.FindBySprite(name, o => o.activeInHierarchy);

    [Theory]
    // The corner buttons stand 100 above the ring's bottom, lower only where the ring's rim would run under them.
    [InlineData(1920, 817.8f, 460f, 91.1f, 810f)]
    [InlineData(2400, 850f, 382.5f, 75f, 776f)]
    public void The_ellipse_is_a_circle_on_screen_below_the_question(int height, float w, float h, float left, float buttonTop)
    {
        // A static lambda cannot capture the method's parameters, so the case's values travel
        // through InFreshGame as one tuple and are unpacked inside.
        HeadlessHost.InFreshGame(static c =>
        {
            (int height, float w, float h, float left, float buttonTop) = c;
            HeadlessHost host = AtPuzzle(3, height: height);
            // The two numbers differ because the units do: on 1080 by 1920, 817.8 across is 883.2
            // pixels and 460 down is also 883.2 pixels. The size compared below is therefore equal
            // both ways.
            Assert.Equal(w, Game.eclipsWidth, 1);
            Assert.Equal(h, Game.eclipsHeight, 1);
            Assert.Equal(left, Game.eclipsLeft, 1);
            SceneObject ellipse = Sprite(host, "elips");
            Assert.Equal(ellipse.size.X, ellipse.size.Y, 1);
            Assert.Equal(450, Top(ellipse), 1);
            float bottom = 450 + h;
            // This is the screen's height divided by its width, 1.778 for 1080 by 1920;
            // multiplying a height by it gives the width that looks equally long, so an 80 high
            // button is 142.2 wide.
            float a = Positioner.getScaledYX();
            SceneObject hint = Sprite(host, "hint");
            Assert.Equal(80 * a, Width(hint), 1);
            Assert.Equal(1000 - 80 * a, Left(hint), 1);
            Assert.Equal(buttonTop, Top(hint), 0);
            SceneObject gift = Sprite(host, "video");
            Assert.Equal(0, Left(gift), 1);
            Assert.Equal(buttonTop, Top(gift), 0);
            // The gift button's inner top corner lies outside the ring's circle.
            float across = (Left(gift) + Width(gift) - 500) / (w / 2);
            float down = (Top(gift) - (450 + h / 2)) / (h / 2);
            // The corner is expressed in radii from the ring's centre, so a sum of squares above 1
            // means outside. At height 2400, a corner 177.8 across gives about -0.76, and a top of
            // 776 gives 0.70, for a sum near 1.07. At 732.5, which is 100 above the ring's bottom,
            // the sum would be about 0.80, inside the ring.
            Assert.True(across * across + down * down > 1, $"the gift button's corner is on the ring at {height}");
            Assert.Equal(buttonTop + 80, Top(host.FindByText("HEDİYE HARF")), 0);
            Assert.Equal(470, Top(Sprite(host, "eraser")), 1);
            Assert.Equal(470, Top(Sprite(host, "shuffle")), 1);
        }, (height, w, h, left, buttonTop));
    }

    [Fact]
    public void On_a_1080_by_1920_screen_the_key_numbers_hold() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(3);
        Assert.Equal(142.2f, Width(Sprite(host, "hint")), 1);
        Assert.Equal(857.8f, Left(Sprite(host, "hint")), 1);
        Assert.Equal(810f, Top(Sprite(host, "hint")), 1);
        // At 1777.8 units the back picture is wider than the screen: it measures 1920 pixels
        // across, as much as the screen is high.
        Assert.Equal(1000 * 16 / 9f, Width(Sprite(host, "back")), 1);
        // The coin is square on screen: 53.3 across and 30 down both come to 57.6 pixels.
        Assert.Equal(53.3f, Width(Game.golds[0]), 1);
        Assert.Equal(30f, Height(Game.golds[0]), 1);
    });

    [Theory]
    [InlineData(1920)]
    [InlineData(2400)]
    public void The_duel_name_plates_are_at_most_400_wide(int height)
    {
        HeadlessHost.InFreshGame(static height =>
        {
            HeadlessHost host = AtPuzzle(3, height: height);
            SceneObject[] plates = host.AllBySprite("nameback").ToArray();
            Assert.Equal(2, plates.Length);
            Assert.Equal(400, Width(plates[0]), 1);
            Assert.Equal(20, Left(plates[0]), 1);
            // The right plate mirrors the left one: it ends at 580 + 400 = 980, which leaves the
            // same 20 at its edge.
            Assert.Equal(580, Left(plates[1]), 1);
        }, height);
    }

    [Fact]
    public void Slots_shrink_to_fit_the_row_for_a_long_answer() => HeadlessHost.InFreshGame(static () =>
    {
        AtPuzzle(3);
        Game.placeGens(5);
        // The width is 80 * 16 / 9 * 455 / 512, the screen ratio times the tile's own proportions.
        // Five such slots take 632 and are centred on 500.
        Assert.Equal(126.4f, Width(Game.gens[0]), 1);
        Assert.Equal(80, Height(Game.gens[0]), 1);
        Assert.Equal(500 - 2.5f * 126.4f, Left(Game.gens[0]), 1);
        // The slots end 20 above 450, the top of the ring.
        Assert.Equal(450 - 80 - 20, Top(Game.gens[0]), 1);
        // Eight slots would run edge to edge: the row keeps 20 from each edge.
        Game.placeGens(8);
        // At full width eight slots would need 1011, so the 960 between the margins is shared out
        // as 120 each. The height follows as 120 * 9 / 16 = 67.5.
        Assert.Equal(120f, Width(Game.gens[0]), 1);
        Assert.Equal(67.5f, Height(Game.gens[0]), 1);
        Assert.Equal(20, Left(Game.gens[0]), 1);
        Assert.Equal(860, Left(Game.gens[7]), 1);
        Assert.Equal(Game.genX[3], CentreX(Game.gens[3]), 1);
        Assert.Equal(Game.genY[3], CentreY(Game.gens[3]), 1);
        Assert.Equal(0.8f * 120, Width(Game.genLetters[0]), 1);
        // The letter takes 96 of the slot's 120 and is centred in it, so it starts 12 after the
        // slot's left edge at 20.
        Assert.Equal(32f, Left(Game.genLetters[0]), 1);
    });

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(14)]
    public void Ring_places_run_clockwise_from_the_top_with_turned_touch_targets(int places)
    {
        HeadlessHost.InFreshGame(static n =>
        {
            AtPuzzle(3);
            Game.clearLetters();
            // The ring is laid out again for a chosen number of places; clearLetters goes first so
            // that the letters of the loaded puzzle do not remain.
            Game.placeEclipseLetters(n, "KALEM");
            Assert.Equal(n, Game.howmanyLettersInEclips);
            float cx = Game.eclipsLeft + Game.eclipsWidth / 2;
            float cy = Game.eclipsTop + Game.eclipsHeight / 2;
            float lh = Game.letterHeight;
            Assert.Equal(0.2f * Game.eclipsHeight * Game.letterMultiplier[n], lh, 2);
            Assert.Equal(lh * Positioner.getScaledYX() * 455 / 512f, Game.letterWidth, 2);
            // This is the distance from the ring's centre to a tile's centre. Taking off half a
            // tile puts the top tile's outer edge at 0.45 of the ring's height, short of the rim
            // at 0.5.
            float R = 0.45f * Game.eclipsHeight - 0.5f * lh;
            SceneObject top = Game.eclipseLetterBacks[0];
            Assert.Equal(cx, CentreX(top), 1);
            Assert.Equal(cy - R, CentreY(top), 1);
            Assert.Equal(270, Game.eclipseLetterSelects[0].localRotationDegrees, 2);
            // Only a count divisible by four has a place exactly at the right; of these cases that
            // is 8, where place 2 stands there and shows that the order is clockwise.
            if (n % 4 == 0)
            {
                Assert.Equal(cy, CentreY(Game.eclipseLetterBacks[n / 4]), 1);
                Assert.True(CentreX(Game.eclipseLetterBacks[n / 4]) > cx);
            }
            if (n % 2 == 0)
            {
                Assert.Equal(cx, CentreX(Game.eclipseLetterBacks[n / 2]), 1);
                Assert.Equal(cy + R, CentreY(Game.eclipseLetterBacks[n / 2]), 1);
                Assert.Equal(90, Game.eclipseLetterSelects[n / 2].localRotationDegrees, 2);
            }
            // Places beyond the count must be switched off together with their touch targets, or a
            // tap could reach a place that is not in play.
            for (int i = 0; i < Game.NUMBER_OF_LETTERS; i++)
            {
                Assert.Equal(i < n, Game.eclipseLetterBacks[i].activeSelf);
                Assert.Equal(i < n, Game.eclipseLetterSelects[i].activeSelf);
            }
            for (int i = 0; i < n; i++)
            {
                SceneObject tile = Game.eclipseLetterBacks[i];
                SceneObject next = Game.eclipseLetterBacks[(i + 1) % n];
                float dx = (tile.position.X - next.position.X);
                float dy = (tile.position.Y - next.position.Y);
                // The comparison is between squares, so 0.9 allows neighbours to come as near as
                // about 0.95 of a tile's width. The modulo also pairs the last tile with the
                // first.
                Assert.True(dx * dx + dy * dy >= tile.size.X * tile.size.X * 0.9f, $"tiles {i} and {(i + 1) % n} overlap");
                Assert.Equal(CentreX(tile), CentreX(Game.eclipseLetters[i]), 1);
                Assert.Equal(CentreX(tile), CentreX(Game.eclipseLetterSelects[i]), 1);
                Assert.Equal(0.8f * Game.letterWidth, Width(Game.eclipseLetters[i]), 1);
            }
            // KALEM has five different letters, so a count of 5 means that each is on the ring at
            // least once. The places left over are checked next to hold letters of Game.turkish.
            Assert.Equal(5, "KALEM".Count(c => Game.puzzleLetters.Take(n).Contains(c)));
            Assert.All(Game.puzzleLetters.Take(n).Where(c => !"KALEM".Contains(c)), c => Assert.Contains(c, Game.turkish));
        }, places);
    }

    /// <summary>
    /// The first two cases differ only in progress: with six letters, 29 gives exactly 8 places and
    /// 30 gives 10 or 11. In the last case the answer alone fills all 14 places.
    /// </summary>
    [Theory]
    [InlineData(29, 6, 8, 8)]
    [InlineData(30, 6, 10, 11)]
    [InlineData(12, 8, 9, 9)]
    [InlineData(30, 3, 6, 7)]
    [InlineData(30, 14, 14, 14)]
    public void The_number_of_places_follows_the_progress_and_the_answer_length(int progress, int length, int least, int most)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            (int progress, int length, int least, int most) = c;
            AtPuzzle(3);
            // The bank's answer is replaced by one of the wanted length before loadPuzzle runs;
            // the source string has 14 different letters, just enough for the longest case.
            Puzzles.puzzles[progress, 1] = new string("ABCÇDEFGĞHIİJK".Take(length).ToArray());
            Game.currentPuzzle.set(progress);
            // The count can vary from one load to the next, so a single load could fall within the
            // range by luck.
            for (int i = 0; i < 20; i++)
            {
                Game.clearLetters();
                Game.loadPuzzle(progress);
                Assert.InRange(Game.howmanyLettersInEclips, least, most);
            }
        }, (progress, length, least, most));
    }
}
