/*
 * Checks that hints, shuffles and placed letters survive both a trip to the menu and a restart. A
 * restart is played as two InFreshGame runs on one data directory: the first sets the preferences
 * and plays, the second boots without setting any and must find the same state. Board condenses
 * the visible board into one string, so a single comparison covers letters, positions, slots and
 * revealed flags. Gold is compared beside it, which shows that restoring costs and pays nothing.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>What the player paid for or placed on the board is there again after leaving it for the menu, or after a restart.</summary>
public sealed class PaidStateTests
{
    /// <summary>The board as the player sees it: each ring place's letter at its rounded position, the slots, which slots are revealed.</summary>
    private static string Board() =>
        string.Join(" ", Enumerable.Range(0, Game.howmanyLettersInEclips)
            .Select(j => $"{Positioner.getText(Game.eclipseLetters[j])}@{Game.eclipseLetterBacks[j].position.X:0},{Game.eclipseLetterBacks[j].position.Y:0}"))
        + $" | {Slots()} | {new string(Game.hintLetters.Take(Game.answer.Length).Select(h => h ? 'H' : '.').ToArray())}";

    private static SceneObject Button(HeadlessHost host, string sprite) =>
        host.FindBySprite(sprite, o => o.GetComponent<UIClick>() != null);

    /// <summary>Plays what the case names on puzzle 40 with 1000 gold.</summary>
    private static void Play(HeadlessHost host, string what)
    {
        // The steps run in the fixed order hint, shuffle, tap, whichever of them the case names,
        // so a combined case taps on a ring already shuffled.
        if (what.Contains("hint"))
        {
            host.TapOn(Button(host, "hint"));
        }
        if (what.Contains("shuffle"))
        {
            host.TapOn(Button(host, "shuffle")).Advance(GameDurations.Shuffle);
        }
        if (what.Contains("tap"))
        {
            // The first unrevealed slot gives the letter to tap: with slot 0 revealed by a hint it
            // is the answer's second letter.
            int free = Array.IndexOf(Game.hintLetters, false);
            TapLetters(host, Game.answer[free].ToString());
        }
    }

    private static void BackAndEnter(HeadlessHost host)
    {
        // The tap at this point of the virtual screen leaves the board, and the assertion confirms
        // it before the board is entered again.
        host.TapAtVirtual(125, 30).Advance(GameDurations.BoardFadeOut);
        Assert.False(Game.gameGroup.activeSelf);
        EnterBoard(host);
    }

    [Theory]
    [InlineData("hint", "menu")]
    [InlineData("hint", "restart")]
    [InlineData("shuffle", "menu")]
    [InlineData("shuffle", "restart")]
    [InlineData("tap", "menu")]
    [InlineData("tap", "restart")]
    [InlineData("hint shuffle tap", "menu")]
    [InlineData("hint shuffle tap", "restart")]
    public void The_board_comes_back_as_it_was_left(string what, string leave)
    {
        // Each case gets a directory of its own, so nothing saved by another case can leak in.
        string data = Directory.CreateTempSubdirectory("halka-paid-").FullName;
        (string board, int gold) left = HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = Boot(dataDirectory: c.data, before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                Pref.setCurrentPuzzle(40);
                PrefManager.setPrefInt("gold", 1000);
            });
            EnterBoard(host);
            string fresh = Board();
            Play(host, c.what);
            // Guards the test itself: if the play had changed nothing, the comparisons below would
            // pass without meaning anything.
            Assert.NotEqual(fresh, Board());
            (string, int) state = (Board(), Pref.getGold());
            if (c.leave == "menu")
            {
                // Two round trips, because restoring a board could itself save a damaged state,
                // which would show only at the second entry.
                BackAndEnter(host);
                Assert.Equal(state, (Board(), Pref.getGold()));
                BackAndEnter(host);
                Assert.Equal(state, (Board(), Pref.getGold()));
            }
            return state;
        }, (data, what, leave));
        // The restart follows the menu cases too, so the state is also checked after having been
        // restored and saved in one run.
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = EnterBoard(Boot(dataDirectory: c.data));
            Assert.Equal(c.left, (Board(), Pref.getGold()));
            // Restoring the balance must not sound like earning gold; a sound that has no voice
            // yet counts as not played.
            Assert.Equal(0, (Init.goldSound.voice as SilentVoice)?.playCount ?? 0);
        }, (data, left));
    }

    [Fact]
    public void Two_hints_bought_either_side_of_the_menu_are_two_letters_after_a_restart()
    {
        string data = Directory.CreateTempSubdirectory("halka-paid-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = Boot(dataDirectory: data, before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                Pref.setCurrentPuzzle(40);
                // Two hints at 100 each leave 305 of these 505, the amount expected before and
                // after the restart.
                PrefManager.setPrefInt("gold", 505);
            });
            EnterBoard(host);
            host.TapOn(Button(host, "hint"));
            // The second hint is bought on a restored board, so it must add to the saved flags and
            // not replace them.
            BackAndEnter(host);
            host.TapOn(Button(host, "hint"));
            Assert.Equal(2, Game.hintLetters.Count(h => h));
            Assert.Equal(305, Pref.getGold());
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            EnterBoard(Boot(dataDirectory: data));
            Assert.Equal(2, Game.hintLetters.Count(h => h));
            // Each revealed letter also fills its slot, so the filled slots match the number of
            // hints.
            Assert.Equal(2, Slots().Count(c => c != '_'));
            Assert.Equal(305, Pref.getGold());
        }, data);
    }

    [Fact]
    public void A_saved_ring_order_that_does_not_fit_the_ring_is_dropped_for_the_plain_order() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot(before: () =>
        {
            PrefManager.setPrefInt("firsthelp", 1);
            Pref.setCurrentPuzzle(40);
        });
        // Taken before the board is entered: the ring is already laid out after the boot, in its
        // plain order.
        string plain = Board();
        // The order repeats one place for the whole ring, so it is no permutation and would stack
        // the letters on each other. The placed letters are spoiled as well.
        PrefManager.setPrefString("ringorder", new string('a', Game.howmanyLettersInEclips));
        PrefManager.setPrefString("placed", "zz");
        EnterBoard(host);
        Assert.Equal(plain, Board());
        // Dropping the order must leave a line in the log, so the loss can be traced.
        Assert.Contains(host.Log.lines, l => l.Contains("saved ring order"));
    });
}
