/*
 * Checks the paid helps on the board, hint and shuffle, at the exact gold where each becomes
 * affordable, and the gift button when no video is available. A test puts the player on a puzzle
 * with AtPuzzle, taps a button found by its sprite, and compares gold, slots, ring and stored
 * preferences. Slots and ring places are numbered separately, and Game.selectedLetterTable leads
 * from a slot to the ring place whose letter fills it. A shuffle is animated, so its final
 * positions are read after GameDurations.Shuffle has passed.
 */
using System.Numerics;
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

public sealed class HintAndShuffleTests
{
    /// <summary>
    /// The filter demands a UIClick, so the object returned is one that takes taps and not a plain
    /// picture with the same sprite.
    /// </summary>
    private static SceneObject Button(HeadlessHost host, string sprite) =>
        host.FindBySprite(sprite, o => o.GetComponent<UIClick>() != null);

    private static int Revealed() => Game.hintLetters.Count(h => h);

    [Fact]
    public void A_hint_costs_100_gold_and_is_refused_at_99() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(5, gold: 99);
        host.TapOn(Button(host, "hint"));
        Assert.Equal(0, Revealed());
        Assert.Equal(99, Pref.getGold());

        PrefManager.setPrefInt("gold", 100);
        host.TapOn(Button(host, "hint"));
        Assert.Equal(1, Revealed());
        Assert.Equal(0, Pref.getGold());
        Assert.Equal("0", Positioner.getText(Game.goldCounter));
        Assert.Equal(1, PrefManager.getPrefInt("hintcount", 0));
        // The slot is looked up from the flags, so the test holds whichever slot the hint chose to
        // reveal.
        int slot = Array.IndexOf(Game.hintLetters, true);
        Assert.Equal(Game.answer[slot].ToString(), Positioner.getText(Game.genLetters[slot]));
        Assert.Equal(new Color(0, 0.5f, 0, 1), Game.genLetters[slot].RequireComponent<LabelComponent>().color);
        Assert.Equal("hintgen", Game.eclipseLetterBacks[Game.selectedLetterTable[slot]].RequireComponent<ImageComponent>().sprite?.name);
        // The store keeps one character per slot, with 1 for a revealed one: slot 2 of a
        // five-letter answer gives a 1 at index 2 of five characters.
        string saved = PrefManager.getPrefString("hints", "");
        Assert.Equal(Game.answer.Length, saved.Length);
        Assert.Equal('1', saved[slot]);
    });

    [Fact]
    public void With_every_slot_filled_a_hint_is_free_and_changes_nothing() => HeadlessHost.InFreshGame(static () =>
    {
        // Distinct letters guarantee that moving the first letter to the end gives a wrong word:
        // KALE becomes ALEK, which fills the slots without solving the puzzle.
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        PrefManager.setPrefInt("gold", 300);
        TapLetters(host, Game.answer[1..] + Game.answer[0]);
        host.TapOn(Button(host, "hint"));
        Assert.Equal(300, Pref.getGold());
        Assert.Equal(0, PrefManager.getPrefInt("hintcount", 0));
    });

    [Fact]
    public void A_revealed_letter_stays_through_taps_and_the_eraser_and_the_last_one_solves_the_puzzle() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(5, gold: 100_000);
        // Stops one letter short, because revealing the last one solves the puzzle; the large
        // balance pays for all the hints.
        while (Revealed() < Game.answer.Length - 1)
        {
            host.TapOn(Button(host, "hint"));
        }
        // The search is bounded by the answer's length, so a flag beyond the word cannot be taken
        // for the open slot.
        int open = Array.IndexOf(Game.hintLetters, false, 0, Game.answer.Length);
        // Picks a revealed slot, 0 or else 1 when 0 is the open one, and takes its ring place for
        // the tap below.
        int hinted = Game.selectedLetterTable[open == 0 ? 1 : 0];
        host.TapOn(Game.eclipseLetterSelects[hinted]);
        host.TapOn(Button(host, "eraser"));
        // Neither the tap on the revealed letter nor the eraser may empty a slot, so one slot is
        // still open.
        Assert.Equal(Game.answer.Length - 1, Slots().Count(c => c != '_'));

        host.TapOn(Button(host, "hint"));
        Assert.Equal(Game.answer, Slots());
        Assert.True(Game.selectEclipse.activeSelf);
        // The counter does not yet show the solving reward of one gold per letter; adding it gives
        // the balance expected after the celebration.
        int paid = int.Parse(Positioner.getText(Game.goldCounter)!) + Game.answer.Length;
        host.Advance(GameDurations.Celebration);
        Assert.Equal(paid, Pref.getGold());
        Assert.Equal(paid.ToString(), Positioner.getText(Game.goldCounter));
        Assert.Equal(6, Pref.getCurrentPuzzle());
        // The next puzzle is loaded by now, so no revealed flag of the solved one may remain in
        // the store.
        Assert.Equal("000000000000000000", PrefManager.getPrefString("hints", ""));
    });

    [Fact]
    public void A_shuffle_costs_20_gold_moves_only_the_ring_and_is_refused_at_19() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(40, gold: 19);
        // ToArray fixes the positions now; a lazy query would read the moved ones later and
        // compare them with themselves.
        Vector3[] before = Game.eclipseLetterBacks.Select(b => b.position).ToArray();
        host.TapOn(Button(host, "shuffle")).Advance(2f);
        Assert.Equal(before, Game.eclipseLetterBacks.Select(b => b.position));
        Assert.Equal(19, Pref.getGold());
        Assert.Equal("Yeterli Altınınız Yok", MessageText);
        host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);

        PrefManager.setPrefInt("gold", 20);
        // Two letters are placed before the shuffle, so it can be seen that the slots and the
        // selected look of a ring letter survive it.
        TapLetters(host, Game.answer[..2]);
        string ring = RingText();
        string slots = Slots();
        int placed = Game.selectedLetterTable[0];
        host.TapOn(Button(host, "shuffle"));
        Assert.Equal(0, Pref.getGold());
        // The disabling image is up while the letters move and must be gone once the shuffle has
        // ended.
        Assert.True(Game.disableImage.activeSelf);
        host.Advance(GameDurations.Shuffle);
        Assert.False(Game.disableImage.activeSelf);

        int n = Game.howmanyLettersInEclips;
        Vector3[] after = Game.eclipseLetterBacks.Take(n).Select(b => b.position).ToArray();
        // Sorting both lists leaves out which letter went where: the letters must occupy the same
        // set of places as before, with none lost or doubled.
        Assert.Equal(before.Take(n).OrderBy(p => p.X).ThenBy(p => p.Y), after.OrderBy(p => p.X).ThenBy(p => p.Y), new NearVector());
        // RingText stays equal because the letters keep their ring index; a shuffle changes only
        // the position each index is drawn at.
        Assert.Equal(ring, RingText());
        Assert.Equal(ring, PrefManager.getPrefString("letters", ""));
        Assert.Equal(slots, Slots());
        Assert.Equal("selgen", Game.eclipseLetterBacks[placed].RequireComponent<ImageComponent>().sprite?.name);
        // Background, letter and selection mark are separate objects, so each must arrive at the
        // same place, with the letter fully visible again.
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(Game.eclipseLetterBacks[i].position.X, Game.eclipseLetters[i].position.X, 2);
            Assert.Equal(Game.eclipseLetterBacks[i].position.X, Game.eclipseLetterSelects[i].position.X, 2);
            Assert.Equal(1, Scene.EffectiveAlpha(Game.eclipseLetters[i]));
        }

        // A second shuffle runs on the first one's timers and faders, and its order is what the store keeps.
        PrefManager.setPrefInt("gold", 20);
        host.TapOn(Button(host, "shuffle"));
        Assert.True(Game.disableImage.activeSelf);
        host.Advance(GameDurations.Shuffle);
        Assert.False(Game.disableImage.activeSelf);
        Assert.Equal(0, Pref.getGold());
        Assert.All(Game.eclipseLetters.Take(n), l => Assert.Equal(1, Scene.EffectiveAlpha(l)));
        string order = PrefManager.getPrefString("ringorder", "");
        // Each entry of newPlaces is stored as a letter counted from a: the places 2, 0, 1 are
        // saved as "cab".
        Assert.Equal(new string(Game.newPlaces.Take(n).Select(p => (char)('a' + p)).ToArray()), order);
    });

    [Fact]
    public void The_gift_button_without_a_video_says_so_and_changes_nothing() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(3);
        host.TapOn(Button(host, "video"));
        Assert.Equal("Video Yok\nLütfen Daha Sonra Tekrar Deneyiniz", MessageText);
        Assert.Equal(0, Revealed());
        Assert.Equal(500, Pref.getGold());
    });

    /// <summary>
    /// Compares positions with a tolerance of 0.01, since animated coordinates may end with small
    /// rounding differences. The constant hash keeps the contract that equal values have equal
    /// hashes, which rounding could break.
    /// </summary>
    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
