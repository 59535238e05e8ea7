using Halka.Server.Duel;

namespace Halka.Server.Tests.Duel;

/// <summary>The account's window of first answers: only the first answer of a question counts, and the flag follows the last ones.</summary>
public class AnswerPaceTests
{
    private static readonly FairPlayRule Rule = new(new ServerOptions { FairPlayQuestions = 4, FairPlayShare = 0.75 });

    [Theory]
    // Marks at the floor, in order: watched once three of the last four are.
    [InlineData("1100", false, false)]
    [InlineData("1011", true, true)]
    [InlineData("111", false, false)]
    [InlineData("01110", true, true)]
    // Watched, then the account answers like a person again.
    [InlineData("111100", false, true)]
    public void An_account_is_watched_while_enough_of_its_last_answers_came_at_the_floor(string marks, bool watched, bool everWatched)
    {
        var pace = new AnswerPace();
        var seen = false;
        for (var q = 0; q < marks.Length; q++)
        {
            pace.Note(Rule, 1, q, marks[q] == '1');
            seen |= pace.Watched;
        }
        Assert.Equal(watched, pace.Watched);
        Assert.Equal(everWatched, seen);
    }

    [Fact]
    public void Repeats_of_one_question_count_once()
    {
        var pace = new AnswerPace();
        for (var i = 0; i < 10; i++)
            pace.Note(Rule, 7, 0, true);
        Assert.Equal(1, pace.Counted);
        Assert.False(pace.Watched);
    }

    [Theory]
    [InlineData(0, 1500, true)]
    [InlineData(1999, 1500, true)]
    [InlineData(2000, 1500, false)]
    [InlineData(6000, 1500, false)]
    public void An_answer_within_the_margin_of_the_floor_or_under_it_is_at_the_floor(long sinceMs, long floorMs, bool atFloor) =>
        Assert.Equal(atFloor, Rule.AtFloor(sinceMs, floorMs));
}
