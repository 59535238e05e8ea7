/*
 * Taps the report flag and the reasons of its box on a headless board, then reads the toast and
 * ReportQueue to see what was recorded. One long scenario carries a single queue through a
 * cancelled box, a first report, a repeat and the daily puzzle, so each count builds on the steps
 * before it. A second test checks that the start of a duel hides the flag.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>The board's report flag and its box: a reason queues one report per puzzle; the ✗ and Escape close the box unsent.</summary>
public sealed class ReportBoxTests
{
    [Fact]
    public void A_reason_queues_the_puzzle_on_the_board_once_and_escape_closes_the_box_but_not_the_board()
    {
        HeadlessHost.InFreshGame(static () =>
        {
            HeadlessHost host = AtPuzzle(40);
            host.TapOn(ReportBox.flag).Advance(GameDurations.MessageOpen);
            Assert.True(ReportBox.isOpen);
            Key(host, "Escape");
            Assert.False(ReportBox.isOpen);
            Assert.True(Game.gameGroup.activeSelf);
            Assert.Equal(0, ReportQueue.waitingCount);

            host.TapOn(ReportBox.flag).Advance(GameDurations.MessageOpen);
            host.TapOn(ReportBox.reasonButtons[1]);
            Assert.False(ReportBox.isOpen);
            Assert.Equal("Bildiriminiz İçin Teşekkürler", UIToast.shownText);
            Assert.Equal((41, 2), ReportQueue.first());

            host.Advance(3);
            host.TapOn(ReportBox.flag).Advance(GameDurations.MessageOpen);
            host.TapOn(ReportBox.reasonButtons[0]);
            Assert.Equal("Bu Soruyu Zaten Bildirdiniz", UIToast.shownText);
            // The repeat gave another reason and still added nothing, so the puzzle alone decides
            // what is a duplicate.
            Assert.Equal(1, ReportQueue.waitingCount);

            // The daily puzzle reports its own line.
            Key(host, "Escape").Advance(GameDurations.BoardFadeOut);
            host.TapOn(DailyButton.button).Advance(GameDurations.BoardFadeIn);
            host.TapOn(ReportBox.flag).Advance(GameDurations.MessageOpen);
            host.TapOn(ReportBox.reasonButtons[2]);
            Assert.Equal(2, ReportQueue.waitingCount);
            // puzzleOf gives a zero-based index, hence the added one.
            Assert.Equal(DailyCalendar.puzzleOf(DailyCalendar.today(), Game.puzzleCount) + 1, ReportBox.puzzleLine());
        });
    }

    [Fact]
    public void The_flag_is_not_on_the_board_in_a_duel()
    {
        HeadlessHost.InFreshGame(static () =>
        {
            AtPuzzle(3);
            Assert.True(ReportBox.flag.activeInHierarchy);
            // Hands the start message straight to its handler, so no opponent or connection is
            // needed.
            WaitingUser.onMessage(online.HostileText.ValidStart(42, Pref.getUserID(), 9));
            Assert.False(ReportBox.flag.activeInHierarchy);
        });
    }
}
