/*
 * Checks what the game rebuilds from its saved preferences. The restart test plays in one fresh
 * game, then boots a second one on the same data directory and compares ring, slots and colours.
 * The others write bad values in the before callback of Boot, so the game meets them as it starts,
 * and expect a log line and a playable puzzle. Each recovery also checks that the stored values
 * were repaired, not just the screen.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>What survives a restart, and how damaged saved state recovers.</summary>
public sealed class RestartTests
{
    [Fact]
    public void A_restart_mid_puzzle_brings_back_the_same_ring_the_revealed_and_the_tapped_letters_without_a_sound()
    {
        string data = Directory.CreateTempSubdirectory("halka-restart-").FullName;
        (string ring, string slots) saved = HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = Boot(dataDirectory: data, before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                Pref.setCurrentPuzzle(40);
            });
            EnterBoard(host);
            Game.hint();
            Game.hint();
            // Picks a ring place holding the first letter not yet revealed, so the tap fills a
            // slot that the hints left empty.
            int tapped = Game.freePlaceOf(Game.answer[Array.IndexOf(Game.hintLetters, false)]);
            host.TapOn(Game.eclipseLetterSelects[tapped]);
            return (RingText(), Slots());
        }, data);
        HeadlessHost.InFreshGame(static saved =>
        {
            HeadlessHost host = Boot(dataDirectory: saved.data);
            // The ring is already restored by Boot, before the board is entered; entering must not
            // deal it anew.
            Assert.Equal(saved.ring, RingText());
            EnterBoard(host);
            Assert.Equal("41/1093", Positioner.getText(Game.currentPuzzleText));
            Assert.Equal(saved.ring, RingText());
            string slots = Slots();
            Assert.Equal(saved.slots, slots);
            // Two hinted letters and one tapped.
            Assert.Equal(3, slots.Count(c => c != '_'));
            Assert.Equal(2, Game.hintLetters.Count(h => h));
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] != '_')
                {
                    Color expected = Game.hintLetters[i] ? new Color(0, 0.5f, 0, 1) : Color.black;
                    Assert.Equal(expected, Game.genLetters[i].RequireComponent<LabelComponent>().color);
                }
            }
            Assert.Equal(0, (Init.goldSound.voice as SilentVoice)?.playCount ?? 0);
        }, (data, saved.ring, saved.slots));
    }

    [Theory]
    [InlineData("lacks a letter", "drop")]
    [InlineData("holds a repeated letter too few times", "single")]
    [InlineData("disagrees with its count", "count")]
    public void A_saved_letter_set_that_cannot_spell_the_answer_is_replaced(string why, string damage)
    {
        Assert.NotNull(why);
        HeadlessHost.InFreshGame(static damage =>
        {
            HeadlessHost host = Boot(before: () =>
            {
                // The callback reads the puzzle bank itself, so the bank has to be loaded here
                // first.
                Puzzles.init();
                int puzzle = FirstPuzzle(a => a.Length >= 5 && a.Distinct().Count() < a.Length);
                string answer = Misc.getTurkishUpper(Puzzles.puzzles[puzzle, 1]);
                char repeated = answer.GroupBy(c => c).First(g => g.Count() > 1).Key;
                // For the answer KALAN these give ALANQQ (no K), KALNWWWW (one A where two are
                // needed) and KALANXY, whose letters suffice but whose stored count will be 10
                // instead of 7.
                string letters = damage switch
                {
                    "drop" => answer[1..] + "QQ",
                    "single" => new string(answer.Distinct().ToArray()) + "WWWW",
                    _ => answer + "XY",
                };
                // Guards the test data: only "single" may run short of the repeated letter, so
                // each case breaks the set in its own way.
                Assert.NotEqual(damage == "single", letters.Count(c => c == repeated) >= answer.Count(c => c == repeated));
                Pref.setCurrentPuzzle(puzzle);
                PrefManager.setPrefInt("firsthelp", 1);
                PrefManager.setPrefString("letters", letters);
                PrefManager.setPrefInt("howmanyletters", damage == "count" ? letters.Length + 3 : letters.Length);
                PrefManager.setPrefString("hints", "11000");
            });
            EnterBoard(host);
            Assert.Contains(host.Log.lines, l => l.Contains("cannot spell the answer"));
            // Q, W and X are not in the Turkish alphabet, so finding one would mean that the
            // damaged set was kept. Y is, so it proves nothing and is not checked.
            Assert.DoesNotContain('Q', RingText());
            Assert.DoesNotContain('W', RingText());
            Assert.DoesNotContain('X', RingText());
            Assert.Equal(RingText(), PrefManager.getPrefString("letters", ""));
            Assert.Equal(Game.howmanyLettersInEclips, PrefManager.getPrefInt("howmanyletters", 0));
            // The two reveals stored as 11000 belonged to the discarded set and are wiped with it.
            Assert.Equal("000000000000000000", PrefManager.getPrefString("hints", ""));
            Assert.Equal(new string('_', Game.answer.Length), Slots());
            // Solving the puzzle proves that the new ring can spell the answer.
            TapLetters(host, Game.answer);
            Assert.True(Game.selectEclipse.activeSelf);
        }, damage);
    }

    /// <summary>
    /// The bank's indexes run from 0 to 1092, so 1093 is the first value past the end and -1 the
    /// first before it.
    /// </summary>
    [Theory]
    [InlineData(5000)]
    [InlineData(1093)]
    [InlineData(-1)]
    public void A_stored_progress_outside_the_bank_starts_from_the_first_puzzle(int stored)
    {
        HeadlessHost.InFreshGame(static stored =>
        {
            HeadlessHost host = Boot(before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                Pref.setCurrentPuzzle(stored);
            });
            EnterBoard(host);
            Assert.Equal("1/1093", Positioner.getText(Game.currentPuzzleText));
            Assert.Equal(Misc.getTurkishUpper(Puzzles.puzzles[0, 1]), Game.answer);
            Assert.Equal(0, Pref.getCurrentPuzzle());
            Assert.Contains(host.Log.lines, l => l.Contains("outside 0..1092"));
            TapLetters(host, Game.answer).Advance(GameDurations.Celebration);
            // Progress moves on from the repaired 0, not from the bad stored value.
            Assert.Equal(1, Pref.getCurrentPuzzle());
        }, stored);
    }

    [Fact]
    public void A_progress_that_does_not_decode_starts_from_the_first_puzzle() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot(before: () =>
        {
            Pref.setCurrentPuzzle(12);
            string key = Misc.encodeString("puzzle", PrefManager.getHash());
            // Overwrites the encoded 12 under its own encoded key, so the entry exists but cannot
            // be decoded. It ends in the same recovery as an index out of range.
            PrefManager.saveKey(key, "not an id");
        });
        Assert.Equal(0, Game.currentPuzzle.get());
        Assert.Contains(host.Log.lines, l => l.Contains("outside 0..1092"));
    });
}
