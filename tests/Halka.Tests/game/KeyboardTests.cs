/*
 * Drives the board and the message box with physical keys and checks that they act as taps do.
 * AtPuzzle opens a board, Type and Key send the keys, and Slots shows what was placed, with an
 * underscore for an empty slot. An open message box takes the keys before the board does, and a
 * closed or just solved board ignores them. The two Turkish letters i and ı have cases of their
 * own, because a key can fall back to the other capital.
 */
using Halka.Headless;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>The physical keyboard on the board and on the message box, through the same handlers as taps.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void A_puzzle_with_a_Turkish_letter_and_a_repeated_letter_is_solved_by_typing() => HeadlessHost.InFreshGame(static () =>
    {
        // The predicate seeks an answer with a special Turkish letter and a repeated one, so
        // typing must find a second tile for the same letter.
        HeadlessHost host = AtPuzzle(a => a.Any(c => "ÇĞİIÖŞÜ".Contains(c)) && a.Distinct().Count() < a.Length);
        string answer = Game.answer;
        Type(host, TurkishLower(answer));
        Assert.Equal(answer, Slots());
        Assert.True(Game.selectEclipse.activeSelf);
        Assert.True(Game.tickImage.activeSelf);
        // The stored gold already holds the reward right after the solve; the last assertion shows
        // that the celebration does not pay it again.
        int gold = Pref.getGold() - answer.Length;

        // During the celebration both keys must do nothing: the word stays in its slots and the
        // board stays open.
        Key(host, "Backspace");
        Key(host, "Escape");
        Assert.Equal(answer, Slots());
        Assert.True(Game.gameGroup.activeSelf);
        host.Advance(GameDurations.Celebration);
        Assert.Equal(gold + answer.Length, Pref.getGold());
    });

    [Theory]
    [InlineData('I', 'İ', 'i')]
    [InlineData('İ', 'I', 'ı')]
    public void An_i_takes_its_own_capital_while_one_is_free_and_else_the_other(char inAnswer, char other, char typed) =>
        HeadlessHost.InFreshGame(static c =>
    {
        (char inAnswer, char other, char typed) = c;
        HeadlessHost host = AtPuzzle(a => a.Contains(inAnswer) && !a.Contains(other));
        int at = Game.answer.IndexOf(inAnswer);
        // The answer in small letters with its i swapped for the other one: KIZ becomes kız and is
        // typed as kiz.
        string typedAnswer = TurkishLower(Game.answer).Replace(TurkishLower(inAnswer.ToString())[0], typed);
        // Exactly one decoy shows the typed letter's own capital (the random decoys may hold more): it is taken first.
        int[] decoys = Enumerable.Range(0, Game.howmanyLettersInEclips).Where(i => !Game.answer.Contains(Game.puzzleLetters[i])).ToArray();
        // The decoys, which are ring places whose letter is not in the answer, are all relabelled,
        // so no stray capital of either kind is left among them.
        foreach (int i in decoys)
        {
            Positioner.setText(Game.eclipseLetters[i], "Q");
        }
        int decoy = decoys[0];
        Positioner.setText(Game.eclipseLetters[decoy], other.ToString());
        // Types up to and including the first i, which must take the decoy although the answer's
        // own letter is also free.
        Type(host, typedAnswer[..(at + 1)]);
        Assert.Equal(other, Slots()[at]);

        // With none of its own capital left, the same key finishes the word.
        Key(host, "Backspace");
        Positioner.setText(Game.eclipseLetters[decoy], "Q");
        Type(host, typedAnswer[at..]);
        Assert.Equal(Game.answer, Slots());
        Assert.True(Game.tickImage.activeSelf);
    }, (inAnswer, other, typed));

    [Fact]
    public void Keys_that_are_no_ring_letter_place_nothing() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(a => !a.Contains('Q'));
        string before = Slots();
        Type(host, "q1 ");
        Assert.Equal(before, Slots());
    });

    [Fact]
    public void Backspace_is_the_eraser_and_Escape_the_back_button() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(3);
        Type(host, TurkishLower(Game.answer[..2]));
        Key(host, "Backspace");
        // Of two typed letters the eraser takes back the last, so the first one alone remains.
        Assert.Equal(Game.answer[..1], Slots().TrimEnd('_'));
        Key(host, "Escape");
        Assert.True(Game.disableImage.activeSelf);
        host.Advance(GameDurations.BoardFadeOut);
        Assert.False(Game.gameGroup.activeSelf);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
        // The board is closed now, so typing the whole answer must leave the slots as they were.
        Type(host, TurkishLower(Game.answer));
        Assert.Equal(Game.answer[..1], Slots().TrimEnd('_'));
    });

    [Fact]
    public void Enter_dismisses_the_first_time_help_and_the_board_takes_no_keys_while_it_is_open() => HeadlessHost.InFreshGame(static () =>
    {
        // Boot gets no firsthelp preference here, so entering the board opens the help.
        HeadlessHost host = EnterBoard(Boot());
        Assert.NotNull(MessageText);
        Type(host, TurkishLower(Game.answer[..1]));
        Key(host, "Escape");
        // Neither key reached the board: no letter was placed, the box is still shown, and the
        // fade back to the menu has not begun.
        Assert.Equal(new string('_', Game.answer.Length), Slots());
        Assert.True(UIMessage.isShown);
        Assert.False(Game.disableImage.activeSelf);

        Key(host, "Enter");
        host.Advance(GameDurations.MessageClose);
        Assert.False(UIMessage.isShown);
        // The preference is written when the help is confirmed, which keeps it from opening again.
        Assert.Equal(1, PrefManager.getPrefInt("firsthelp", 0));
        Type(host, TurkishLower(Game.answer[..1]));
        Assert.Equal(Game.answer[..1], Slots().TrimEnd('_'));
    });

    [Fact]
    public void Escape_presses_the_cross_and_on_a_box_without_one_the_check() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(3);
        int yes = 0;
        // The third argument, even as null, gives the box a cross; the shorter call below makes a
        // box with a check alone.
        UIMessage.showMessage("soru", () => yes++, null);
        host.Advance(GameDurations.MessageOpen);
        Key(host, "Escape");
        host.Advance(GameDurations.MessageClose);
        Assert.False(UIMessage.isShown);
        Assert.Equal(0, yes);
        // The box used up the Escape, so it did not also act as the board's back button.
        Assert.True(Game.gameGroup.activeSelf);

        // An info box's only way out is its ✓, and Escape takes it, action and all.
        UIMessage.showMessage("bilgi", () => yes++);
        host.Advance(GameDurations.MessageOpen);
        Key(host, "Escape");
        host.Advance(GameDurations.MessageClose);
        Assert.False(UIMessage.isShown);
        Assert.Equal(1, yes);
    });
}
