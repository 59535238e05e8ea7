/*
 * Plays the game headlessly to compare text sizes before and after the large text setting is
 * switched on. `Sizes` opens and closes a message to measure it beside the question, and checks
 * that both layouts fit. One test changes the setting in code at two screen heights; the other
 * taps the menu button and then boots a second game on the same data folder.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.ui;

/// <summary>"Büyük Yazı": the question and the messages a step larger, still wrapped inside their boxes.</summary>
public sealed class LargeTextTests
{
    private static TextLayout Layout(SceneObject label) => label.RequireComponent<LabelComponent>().Layout();

    /// <summary>The question's and a message's font sizes, with each text's layout checked to fit its box.</summary>
    private static (int question, int message) Sizes(HeadlessHost host)
    {
        UIMessage.showMessage("Yeterli Altınınız Yok");
        // The message gets its full opening time before it is measured, and below its closing time
        // too, so that a second call starts with no message showing.
        host.Advance(GameDurations.MessageOpen);
        TextLayout question = Layout(Game.question), message = Layout(UIMessage.infoText);
        Assert.True(question.fits && message.fits);
        // Half a unit of slack absorbs rounding in the measured line widths.
        Assert.All(question.lines, line => Assert.True(line.width <= Game.question.size.X + 0.5f));
        UIMessage.onCheck(UIMessage.emptyGroup, 0);
        host.Advance(GameDurations.MessageClose);
        return (question.fontSize, message.fontSize);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void Each_puzzles_question_is_a_step_larger_where_it_fits_and_fits_its_box_always(int width, int height)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = AtPuzzle(0, width: c.width, height: c.height);
            (int question, int message) small = Sizes(host);
            // The setting is stored before `apply()` runs, so that the labels already on the board
            // are measured again at the new step.
            Pref.setLargeText(true);
            LargeText.apply();
            (int question, int message) large = Sizes(host);
            // The first puzzle's question is short: it stands at the full size of each step.
            Assert.Equal((int)(c.height * 35 / 1000f), small.question);
            // The size is 35 thousandths of the screen height, cut to a whole number: 1920 gives
            // 67.2 and so 67, 2400 gives 84. `STEP` is multiplied in before the cut, so the large
            // size is not a multiple of the rounded small one.
            Assert.Equal((int)(c.height * 35 * LargeText.STEP / 1000f), large.question);
            Assert.True(large.message > small.message, $"the message stays at {large.message}");
            // The longest question of the bank still fits its box, wrapped and shrunk where it must.
            string longest = Enumerable.Range(0, Puzzles.puzzles.GetLength(0)).Select(i => Puzzles.puzzles[i, 0]).MaxBy(q => q.Length)!;
            // At the large step the longest question may shrink below the nominal size, so only
            // the fit is required here, and more than one line as proof of wrapping.
            Positioner.setText(Game.question, longest);
            TextLayout layout = Layout(Game.question);
            Assert.True(layout.fits, $"\"{longest}\" overflows at {layout.fontSize}");
            Assert.True(layout.lines.Count > 1);
        }, (width, height));
    }

    [Fact]
    public void The_switch_acts_at_once_and_outlives_a_restart()
    {
        string data = Directory.CreateTempSubdirectory("halka-text-").FullName;
        // Returns the question's size before the switch, which the second game needs for its
        // comparison; apart from that number only the data folder links the two runs.
        int before = HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = EnterBoard(Boot(dataDirectory: data, before: () => PrefManager.setPrefInt("firsthelp", 1)));
            int size = Layout(Game.question).fontSize;
            Game.onBack();
            // Both animations have to run out before the menu can be tapped.
            host.Advance(GameDurations.BoardFadeOut + GameDurations.MenuOpening);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            host.TapOn(MainMenu.largeTextButton);
            Assert.Equal("largetexton", MainMenu.largeTextButton.RequireComponent<ImageComponent>().sprite?.name);
            // The board has been left by now, yet its question label already has the larger size,
            // so the switch doesn't wait for the board to be entered again.
            Assert.True(Layout(Game.question).fontSize > size);
            return size;
        }, data);
        HeadlessHost.InFreshGame(static c =>
        {
            // Nothing sets the option in this run, so the larger question and the button's picture
            // can only come from the stored setting.
            EnterBoard(Boot(dataDirectory: c.data));
            Assert.True(Layout(Game.question).fontSize > c.before);
            Assert.Equal("largetexton", MainMenu.largeTextButton.RequireComponent<ImageComponent>().sprite?.name);
        }, (data, before));
    }
}
