namespace Halka.Server.Duel;

/// <summary>
/// The soonest a person can answer a question after it opened: a moment to read it and begin, and a share for each
/// letter to tap. The client reports only that it answered, so an answer sooner than this is ignored (the game
/// repeats its answer every second, so an honest player who was quicker still gets through a second later). A
/// later question opens on the board only after the pause that follows a decided one.
/// </summary>
public sealed class AnswerFloor
{
    private readonly TimeSpan start;
    private readonly TimeSpan perLetter;

    public AnswerFloor(ServerOptions options)
    {
        start = options.AnswerFloor;
        perLetter = options.AnswerFloorPerLetter;
    }

    public bool Enabled => start > TimeSpan.Zero || perLetter > TimeSpan.Zero;

    /// <summary>Milliseconds from the moment the server opened question <paramref name="index"/> of a race.</summary>
    public long MsFor(int index, string answer)
    {
        if (!Enabled)
            return 0;
        var floor = start + perLetter * answer.Length + (index > 0 ? DuelRules.BoardPause : TimeSpan.Zero);
        return (long)floor.TotalMilliseconds;
    }
}
