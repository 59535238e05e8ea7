/*
 * Solves a puzzle, stops the game at a chosen moment of the celebration and boots a second game on
 * the same data directory. A wrapper around the preference store records gold and progress after
 * each save, so the first run can check every state that reached the store. The second run checks
 * that the player stands on the next puzzle, was paid once and can go on earning.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>A solve's gold and progress reach the settings file together, so a game closed during the celebration neither loses nor repeats the pay.</summary>
public sealed class SolveStoreTests
{
    /// <summary>The store under the game, noting the gold and the progress the file holds after every save.</summary>
    private sealed class SavesWatched(IPreferenceStore inner) : IPreferenceStore
    {
        public List<(int gold, int puzzle)> Saved { get; } = new();

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public void SetChars(string key, ReadOnlySpan<char> value) => inner.SetChars(key, value);

        public ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue) => inner.GetChars(key, defaultValue);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Save()
        {
            // Saves first and then reads through Pref, so an entry is noted only once the inner
            // save has returned.
            inner.Save();
            Saved.Add((Pref.getGold(), Pref.getCurrentPuzzle()));
        }

        public void Flush() => inner.Flush();
    }

    [Theory]
    [InlineData(40, 0.1f)]
    [InlineData(40, 1.5f)]
    [InlineData(40, 2.5f)]
    [InlineData(40, GameDurations.Celebration)]
    [InlineData(16, 2.5f)]
    [InlineData(16, GameDurations.Celebration)]
    public void A_game_closed_during_the_celebration_comes_back_on_the_next_puzzle_paid_once(int puzzle, float closedAfter)
    {
        string data = Directory.CreateTempSubdirectory("halka-solve-").FullName;
        int expected = HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = Boot(dataDirectory: c.data, before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                PrefManager.setPrefInt("likeapp", 1);
                Pref.setCurrentPuzzle(c.puzzle);
            });
            EnterBoard(host);
            // Wrapped only after the board is entered, so the saves made while booting are not
            // recorded.
            var watched = new SavesWatched(Engine.OpenPreferences());
            Engine.preferences = watched;
            int before = Pref.getGold();
            // The pay is one gold per letter, plus 500 when the solved puzzle's number is the gift
            // level. From 100 gold, a five-letter answer leads to 105, or to 605 with the gift.
            int after = before + Game.answer.Length + (c.puzzle + 1 == Game.LEVEL_GIFT_PUZZLE ? 500 : 0);
            TapLetters(host, Game.answer).Advance(c.closedAfter);
            // Every state the file was ever in is the one before the solve or the one after it.
            Assert.Contains((after, c.puzzle + 1), watched.Saved);
            // Together with the next check this rules out both halves of a split save: new
            // progress with the old gold, and new gold with the old progress.
            Assert.All(watched.Saved.Where(s => s.puzzle == c.puzzle + 1), s => Assert.Equal(after, s.gold));
            Assert.All(watched.Saved, s => Assert.True(s == (before, c.puzzle) || s.puzzle == c.puzzle + 1, $"a save left {s}"));
            return after;
        }, (data, puzzle, closedAfter));
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = EnterBoard(Boot(dataDirectory: c.data));
            // The solved index c.puzzle is followed by c.puzzle + 1, shown counting from one:
            // after index 40 the board reads 42.
            Assert.Equal($"{c.puzzle + 2}/1093", Positioner.getText(Game.currentPuzzleText));
            Assert.Equal(c.expected, Pref.getGold());
            Assert.Equal(c.expected.ToString(), Positioner.getText(Game.goldCounter));
            Assert.Equal(new string('_', Game.answer.Length), Slots());
            // Read before the solve, while Game.answer is still the word being paid for.
            int pay = Game.answer.Length;
            TapLetters(host, Game.answer).Advance(GameDurations.Celebration);
            Assert.Equal(c.expected + pay, Pref.getGold());
        }, (data, puzzle, expected));
    }
}
