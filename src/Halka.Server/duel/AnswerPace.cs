namespace Halka.Server.Duel;

/// <summary>
/// One account's last first answers, each marked whether it came at the floor, for the in-process hub. Kept in
/// memory for the life of the process, so a restart forgets it. Noted under the lock of the race answered (an account
/// answers one race at a time); the hub reads <see cref="Watched"/> as it stands.
/// </summary>
public sealed class AnswerPace
{
    private readonly Queue<bool> marks = new();
    private (int Race, int Question) last = (-1, -1);

    public bool Watched { get; private set; }

    /// <summary>Notes the first answer of a question; true when that changed whether the account is watched.</summary>
    public bool Note(FairPlayRule rule, int raceId, int question, bool atFloor)
    {
        if (last == (raceId, question))
            return false;
        last = (raceId, question);
        marks.Enqueue(atFloor);
        while (marks.Count > rule.Questions)
            marks.Dequeue();
        var watched = rule.Watched(marks.Count(m => m), marks.Count);
        var changed = watched != Watched;
        Watched = watched;
        return changed;
    }

    public int AtFloor => marks.Count(m => m);

    public int Counted => marks.Count;
}
