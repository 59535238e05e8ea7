namespace Halka.Server.Duel.Protocol;

/// <summary>
/// One account's answers that came sooner than a person could give them. Each is counted; the first of each question
/// alone is logged, so a game repeating its answer every second does not flood the log. Noted under the lock of the
/// race answered, the one race of the account that is not over.
/// </summary>
public sealed class EarlyAnswers
{
    private (int Race, int Question) last = (-1, -1);

    public int Count { get; private set; }

    public void Note(ILogger log, int accountId, int raceId, int question, long sinceMs, long floorMs)
    {
        Count++;
        if (last == (raceId, question))
            return;
        last = (raceId, question);
        log.LogWarning(
            "early answer from account {Id}: question {Question} of race {Race} {Ms} ms after it opened, under the floor of {Floor} ms; ignored ({Count} so far from this account)",
            accountId, question, raceId, sinceMs, floorMs, Count);
    }
}
