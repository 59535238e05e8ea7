/*
 * Plays the daily puzzle through a headless game and checks its calendar day, its shared choice of
 * puzzle, its reward and streak, and its separation from the numbered puzzle. Each scenario runs
 * inside HeadlessHost.InFreshGame: Boot starts the game on prepared preferences, taps and clock
 * advances drive it, and the static Game, Pref and DailyPuzzle state is then read back. The streak
 * cases skip the board and feed day numbers straight to DailyPuzzle.recordSolve. Time passes by
 * host.Advance, so fades and messages must be waited out before their outcome is asserted.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>The daily puzzle: one for everybody on a day in Türkiye, paid once, with its streak, beside the player's own puzzle.</summary>
public sealed class DailyPuzzleTests
{
    private static RecordingShell Shell => (RecordingShell)Engine.shell;

    /// <summary>
    /// Türkiye is three hours ahead of UTC, so its midnight falls at 21:00 UTC: 20:59:59Z is still
    /// the 25th there, and one second later is the 26th.
    /// </summary>
    [Theory]
    [InlineData("2026-12-25T12:00:00Z", "2026-12-25")]
    [InlineData("2026-12-25T20:59:59Z", "2026-12-25")]
    [InlineData("2026-12-25T21:00:00Z", "2026-12-26")]
    [InlineData("2020-01-01T00:00:00Z", "2020-01-01")]
    public void The_day_is_counted_in_Turkiye(string utc, string date)
    {
        // AdjustToUniversal keeps the parsed time in UTC; without it the Z suffix would be
        // converted to the local time of the machine running the test.
        var time = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        int day = DailyCalendar.dayOf(time);
        Assert.Equal(DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture).ToString("dd.MM.yyyy",
            System.Globalization.CultureInfo.InvariantCulture), DailyCalendar.dateText(day));
    }

    [Fact]
    public void Two_players_on_one_date_get_the_same_puzzle_whatever_their_progress_and_the_next_day_another()
    {
        // The progress differs (5 and 700) while the day is the same, so equal answers show that
        // the choice depends on the date; the third game changes only the day.
        string first = HeadlessHost.InFreshGame(static _ => OpenDaily(5, 0), 0);
        string second = HeadlessHost.InFreshGame(static _ => OpenDaily(700, 0), 0);
        string tomorrow = HeadlessHost.InFreshGame(static _ => OpenDaily(5, 1), 0);
        Assert.Equal(first, second);
        Assert.NotEqual(first, tomorrow);
    }

    /// <summary>A player at <paramref name="progress"/> opens the daily puzzle <paramref name="daysLater"/> days after the clock's day; its answer.</summary>
    private static string OpenDaily(int progress, int daysLater)
    {
        HeadlessHost host = Boot(before: () =>
        {
            // With firsthelp set, the first-time help does not open over the board and block its
            // input.
            PrefManager.setPrefInt("firsthelp", 1);
            Pref.setCurrentPuzzle(progress);
        });
        // The clock moves after the boot and before the tap, so the day in force when the button
        // is tapped decides the puzzle.
        host.Clock.Advance(TimeSpan.FromDays(daysLater));
        host.TapOn(DailyButton.button).Advance(GameDurations.BoardFadeIn);
        Assert.True(Game.gameGroup.activeSelf);
        Assert.Equal("Günün Bulmacası", Positioner.getText(Game.currentPuzzleText));
        return Game.answer;
    }

    [Fact]
    public void A_solve_pays_the_daily_reward_once_leaves_the_progress_alone_and_offers_a_result_without_the_answer()
    {
        HeadlessHost.InFreshGame(static () =>
        {
            HeadlessHost host = Boot(before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                Pref.setCurrentPuzzle(40);
            });
            host.TapOn(DailyButton.button).Advance(GameDurations.BoardFadeIn);
            Game.hint();
            string answer = Game.answer;
            // Read after the hint was paid for, so the difference checked below is the daily
            // reward alone, with no extra gold per letter.
            int gold = Pref.getGold();
            // The hint has already filled one slot, so only the letters of unrevealed slots are
            // tapped: for a five-letter answer with slot 2 revealed, the letters at 0, 1, 3 and 4.
            TapLetters(host, new string(answer.Where((_, i) => !Game.hintLetters[i]).ToArray()));
            host.Advance(GameDurations.Celebration + GameDurations.MessageOpen);
            Assert.Equal(gold + DailyPuzzle.REWARD, Pref.getGold());
            Assert.Equal(40, Pref.getCurrentPuzzle());
            Assert.Contains("50 Altın", MessageText);
            Assert.Contains("Seri: 1 Gün", MessageText);
            // Enter accepts the offer in the message, which shares the result and leads back to
            // the menu.
            Key(host, "Enter");
            host.Advance(GameDurations.MessageClose + GameDurations.BoardFadeOut);
            Assert.False(Game.gameGroup.activeSelf);
            string result = Assert.Single(Shell.shared);
            Assert.Equal($"Harf Halkası · Günün Bulmacası {DailyCalendar.dateText(DailyCalendar.today())} · 1 ipucu · 🔥 1 gün", result);
            // The result is upper-cased by Turkish rules first, because the answer is in capitals
            // and a lower-case leak would otherwise go unnoticed.
            Assert.DoesNotContain(answer, Misc.getTurkishUpper(result));
            Assert.Equal("Seri: 1 Gün · En İyi: 1", Positioner.getText(DailyButton.streakText));

            // On a day already solved the button brings a message in place of the board, and the
            // gold stays as it was.
            host.TapOn(DailyButton.button).Advance(GameDurations.BoardFadeIn);
            Assert.False(Game.gameGroup.activeSelf);
            Assert.Contains("Bugün Çözüldü", MessageText);
            Assert.Equal(gold + DailyPuzzle.REWARD, Pref.getGold());
        });
    }

    /// <summary>Days solved in turn (by the clock), and what each paid, the streak and the best streak after, and the streak shown on the last day.</summary>
    public static TheoryData<string, int[], int[], int, int, int, int> StreakCases => new()
    {
        { "days in a row", new[] { 10, 11, 12 }, new[] { 50, 50, 50 }, 3, 3, 12, 3 },
        { "the same day twice pays once", new[] { 10, 10 }, new[] { 50, 0 }, 1, 1, 10, 1 },
        { "a missed day starts again", new[] { 10, 11, 13 }, new[] { 50, 50, 50 }, 1, 2, 13, 1 },
        { "a clock moved back pays nothing", new[] { 10, 9, 8 }, new[] { 50, 0, 0 }, 1, 1, 9, 1 },
        { "and the streak goes on once it is right again", new[] { 10, 11, 9, 12 }, new[] { 50, 50, 0, 50 }, 3, 3, 12, 3 },
        { "the day after the last solve still shows the streak", new[] { 10, 11 }, new[] { 50, 50 }, 2, 2, 12, 2 },
        { "two days after, it is gone but the best stays", new[] { 10, 11 }, new[] { 50, 50 }, 2, 2, 13, 0 },
    };

    /// <summary>
    /// Tracing the missed day: 10 and 11 build a streak of 2, 13 does not follow 11 and starts
    /// again at 1, so the streak is 1 while the best stays 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(StreakCases))]
    public void The_streak_counts_days_in_a_row(string why, int[] days, int[] paid, int streak, int best, int today, int shown)
    {
        Assert.NotNull(why);
        // The static lambda cannot capture the parameters, so the case travels as one string:
        // days, paid, streak, best, today and shown, parted by bars, with commas inside the two
        // lists.
        HeadlessHost.InFreshGame(static c =>
        {
            Boot();
            string[] parts = c.Split('|');
            int[] days = parts[0].Split(',').Select(int.Parse).ToArray();
            // Select is lazy, so the solves are recorded while Join walks the days, in their
            // order; each call returns the gold it paid.
            string gold = string.Join(",", days.Select(DailyPuzzle.recordSolve));
            Assert.Equal(parts[1], gold);
            Assert.Equal(int.Parse(parts[2]), PrefManager.getPrefInt("dailystreak", 0));
            Assert.Equal(int.Parse(parts[3]), DailyPuzzle.bestStreak());
            // The stored streak and the shown one can differ: after solves on 10 and 11 the store
            // still holds 2 on day 13, but currentStreak gives 0 because day 12 was missed.
            Assert.Equal(int.Parse(parts[5]), DailyPuzzle.currentStreak(int.Parse(parts[4])));
        }, $"{string.Join(",", days)}|{string.Join(",", paid)}|{streak}|{best}|{today}|{shown}");
    }

    [Fact]
    public void The_daily_board_keeps_its_own_letters_and_the_players_puzzle_comes_back_as_it_was()
    {
        HeadlessHost.InFreshGame(static () =>
        {
            HeadlessHost host = AtPuzzle(40);
            // Each board's revealed, shuffled and tapped letters: the daily board keeps all three under its own names.
            Game.hint();
            Game.onPaidShuffle();
            host.Advance(GameDurations.Shuffle);
            TapFreeLetter();
            string ring = RingText();
            string slots = Slots();
            Key(host, "Escape").Advance(GameDurations.BoardFadeOut);

            host.TapOn(DailyButton.button).Advance(GameDurations.BoardFadeIn);
            // The daily board must open empty, although the player's own board was left with a
            // revealed and a tapped letter.
            Assert.Equal(new string('_', Game.answer.Length), Slots());
            // Two hints here against one on the player's board make the two states differ, so a
            // mix-up between their saved values would show.
            Game.hint();
            Game.hint();
            Game.onPaidShuffle();
            host.Advance(GameDurations.Shuffle);
            TapFreeLetter();
            string dailyRing = RingText();
            string dailySlots = Slots();
            Key(host, "Escape").Advance(GameDurations.BoardFadeOut);

            EnterBoard(host);
            Assert.Equal("41/1093", Positioner.getText(Game.currentPuzzleText));
            Assert.Equal(ring, RingText());
            Assert.Equal(slots, Slots());
            Assert.Equal(40, Pref.getCurrentPuzzle());
            Key(host, "Escape").Advance(GameDurations.BoardFadeOut);

            // The second visit on the same day must find the daily letters too, after the player's
            // own board has been loaded in between.
            host.TapOn(DailyButton.button).Advance(GameDurations.BoardFadeIn);
            Assert.Equal(dailyRing, RingText());
            Assert.Equal(dailySlots, Slots());
        });
    }

    /// <summary>
    /// Selects the first ring place not yet in a slot, whatever letter it holds. At least one place
    /// must be free, since IndexOf would otherwise give -1 and the lookup would fail.
    /// </summary>
    private static void TapFreeLetter()
    {
        int place = Array.IndexOf(Game.charSelected, false);
        Game.onLetterClick(Game.eclipseLetters[place], place);
    }
}
