namespace Halka.Server.Duel;

/// <summary>
/// When an account answers like a script: of its last <see cref="Questions"/> first answers, at least
/// <see cref="FlagAt"/> came within the margin of the floor. A person's answers spread over seconds; a script that
/// knows the answers (the "start" carries them) answers at the floor every time.
/// </summary>
public sealed class FairPlayRule
{
    /// <summary>How long an account's answer timings are kept after its last answer.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(30);

    private readonly long marginMs;

    public FairPlayRule(ServerOptions options)
    {
        Questions = Math.Max(1, options.FairPlayQuestions);
        marginMs = (long)options.FairPlayMargin.TotalMilliseconds;
        FlagAt = Math.Max(1, (int)Math.Ceiling(options.FairPlayShare * Questions));
    }

    public int Questions { get; }

    public int FlagAt { get; }

    public long MarginMs => marginMs;

    /// <summary>Whether an answer <paramref name="sinceMs"/> after its question opened came at the floor.</summary>
    public bool AtFloor(long sinceMs, long floorMs) => sinceMs < floorMs + marginMs;

    /// <summary>Whether <paramref name="atFloor"/> of <paramref name="counted"/> answers make the account a watched one.</summary>
    public bool Watched(int atFloor, int counted) => counted >= Questions && atFloor >= FlagAt;
}
