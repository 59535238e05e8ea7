/*
 * Plays the board as a player does, through taps on a headless host, and checks the slots, the
 * stored progress and gold, and what is shown. AtPuzzle boots the game, enters the board and loads
 * a puzzle; TapLetters then finds a free ring place for each letter and taps it. Time passes only
 * when a test advances the host, so animations are checked at chosen moments. Expected values come
 * from the loaded answer, read from Game.answer before the taps that may replace it.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

public sealed class BoardPlayTests
{
    [Fact]
    public void A_puzzle_solved_by_taps_is_celebrated_for_three_seconds_and_pays_a_gold_per_letter() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(0);
        string answer = Game.answer;
        // Progress is stored from zero but shown from one.
        Assert.Equal("1/1093", Positioner.getText(Game.currentPuzzleText));
        TapLetters(host, answer);

        Assert.Equal(answer, Slots());
        Assert.True(Game.selectEclipse.activeSelf);
        Assert.True(Game.tickImage.activeSelf);
        // The solve is stored at once, gold and progress together; the celebration then shows it.
        Assert.Equal(500 + answer.Length, Pref.getGold());
        Assert.Equal(1, Pref.getCurrentPuzzle());
        // At 1.5 seconds the coins are out and the counter still shows the old amount, although
        // the new one is already stored. At 2.1 the coins are gone and the counter has caught up,
        // and at 3.1 the next puzzle is on the board.
        host.Advance(1.5f);
        Assert.Equal(answer.Length, Game.golds.Count(c => c.activeSelf));
        Assert.Equal("500", Positioner.getText(Game.goldCounter));
        host.Advance(0.6f);
        Assert.Equal(0, Game.golds.Count(c => c.activeSelf));
        Assert.Equal((500 + answer.Length).ToString(), Positioner.getText(Game.goldCounter));
        Assert.Equal("1/1093", Positioner.getText(Game.currentPuzzleText));
        host.Advance(1f);

        Assert.False(Game.selectEclipse.activeSelf);
        Assert.False(Game.tickImage.activeSelf);
        Assert.Equal(1, Pref.getCurrentPuzzle());
        Assert.Equal("2/1093", Positioner.getText(Game.currentPuzzleText));
        Assert.Equal(Misc.getTurkishUpper(Puzzles.puzzles[1, 1]), Game.answer);
        // The new ring is stored under "letters" as soon as the next puzzle loads.
        Assert.Equal(RingText(), PrefManager.getPrefString("letters", ""));
        Assert.Equal("".PadRight(Game.answer.Length, '_'), Slots());
    });

    [Fact]
    public void Coins_start_on_their_slots_and_land_on_the_gold_icon() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(0);
        // The parent test picks the gold icon of the top menu, the place where the coins are to
        // land.
        SceneObject icon = host.FindBySprite("gold", o => o.parent == Game.topMenuGroup);
        TapLetters(host, Game.answer).Advance(GameDurations.BeforeCoinsLeave);
        // Every coin but the first waits its turn on its own slot.
        for (int i = 1; i < Game.answer.Length; i++)
        {
            Assert.Equal(Game.gens[i].position.X, Game.golds[i].position.X, 1);
            Assert.Equal(Game.gens[i].position.Y, Game.golds[i].position.Y, 1);
        }
        host.Advance(GameDurations.CoinFlight);
        foreach (SceneObject coin in Game.golds.Take(Game.answer.Length))
        {
            Assert.Equal(icon.position.X, coin.position.X, 1);
            Assert.Equal(icon.position.Y, coin.position.Y, 1);
        }
    });

    [Fact]
    public void The_right_letters_in_the_wrong_order_are_not_accepted() => HeadlessHost.InFreshGame(static () =>
    {
        // Different letters guarantee that moving the first one to the end gives another word, as
        // KALEM gives ALEMK; with repeated letters the result could equal the answer.
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        string wrong = Game.answer[1..] + Game.answer[0];
        // Four seconds is longer than the whole celebration, so a solve accepted late would show
        // in the checks below.
        TapLetters(host, wrong).Advance(4f);
        Assert.Equal(wrong, Slots());
        Assert.False(Game.selectEclipse.activeSelf);
        Assert.Equal(500, Pref.getGold());
        Assert.Equal(Pref.getCurrentPuzzle(), Game.currentPuzzle.get());
    });

    [Fact]
    public void Taps_fill_the_first_empty_slot_and_only_the_last_placed_letter_goes_back() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        string a = Game.answer;
        // The place must be noted before the tap, because freePlaceOf finds only places that are
        // still free.
        int first = Game.freePlaceOf(a[0]);
        TapLetters(host, a[..2]);
        Assert.Equal(a[..2] + new string('_', a.Length - 2), Slots());
        Assert.Equal("selgen", Game.eclipseLetterBacks[first].RequireComponent<ImageComponent>().sprite?.name);

        // The first letter is no longer the last one placed, so tapping it must leave both slots
        // as they are.
        host.TapOn(Game.eclipseLetterSelects[first]);
        Assert.Equal(a[..2], Slots()[..2]);

        // selectedLetterTable leads from a slot to the ring place its letter came from; slot 1
        // holds the last letter placed, so this tap takes it back.
        host.TapOn(Game.eclipseLetterSelects[Game.selectedLetterTable[1]]);
        Assert.Equal(a[..1] + new string('_', a.Length - 1), Slots());

        // One letter is standing and two more make three, so the first eraser tap leaves two. Of
        // the three taps that follow, the last meets an empty row and must do nothing.
        TapLetters(host, a[1..3]);
        host.TapOn(host.FindBySprite("eraser"));
        Assert.Equal(a[..2] + new string('_', a.Length - 2), Slots());
        host.TapOn(host.FindBySprite("eraser"));
        host.TapOn(host.FindBySprite("eraser"));
        host.TapOn(host.FindBySprite("eraser"));
        Assert.Equal(new string('_', a.Length), Slots());
        Assert.Equal("gen", Game.eclipseLetterBacks[first].RequireComponent<ImageComponent>().sprite?.name);
    });

    [Fact]
    public void With_all_slots_filled_a_tap_on_a_free_letter_does_nothing() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        string wrong = Game.answer[1..] + Game.answer[0];
        // The wrong order fills the row without solving the puzzle, so the board stays in play for
        // the extra tap.
        TapLetters(host, wrong);
        // First throws if no place is free, so the test depends on the ring holding more letters
        // than the answer.
        int decoy = Enumerable.Range(0, Game.howmanyLettersInEclips).First(i => !Game.charSelected[i]);
        host.TapOn(Game.eclipseLetterSelects[decoy]);
        Assert.Equal(wrong, Slots());
        Assert.False(Game.charSelected[decoy]);
    });

    [Fact]
    public void The_back_button_returns_to_the_menu_and_cannot_be_pressed_twice() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(0);
        SceneObject back = host.FindBySprite("buttonback", o => o.parent == Game.topMenuGroup && o.GetComponent<UIClick>() != null);
        host.TapOn(back);
        // The cover and the menu appear at once, while the board stays active until its fade ends.
        // The second press falls in that gap and must be refused.
        Assert.True(Game.disableImage.activeSelf);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
        Assert.False(host.Scene.PressWidget(back));
        host.Advance(GameDurations.BoardFadeOut);
        Assert.False(Game.gameGroup.activeSelf);
        // Entering again shows that the cover put up by the back button is taken away, as it would
        // otherwise go on blocking the board.
        EnterBoard(host);
        Assert.True(Game.gameGroup.activeSelf);
        Assert.False(MainMenu.mainMenuGroup.activeSelf);
        Assert.False(Game.disableImage.activeSelf);
    });
}
