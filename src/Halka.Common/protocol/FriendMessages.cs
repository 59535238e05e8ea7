namespace Halka.Protocol;

/// <summary>
/// A duel with a friend by code. The game sends <see cref="Open"/> and hears "friendcode;CODE;seconds left"; the
/// friend sends "friendjoin;CODE" and both are dealt a race as the queue deals one ("start;…"), or the friend hears
/// <see cref="NoCode"/>. "leave" takes an open code back as it takes a player out of the queue.
/// </summary>
public static class FriendMessages
{
    public const string Open = "friend";
    public const string Code = "friendcode";
    public const string NoCode = "nocode";
    public const int CodeLength = 6;

    /// <summary>How long a code waits for the friend.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    /// <summary>Letters and digits a player cannot misread for one another: no 0/O, no 1/I/L.</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    private const string JoinPrefix = "friendjoin;";

    public static string Join(string code) => JoinPrefix + code;

    public static string Offer(string code, int secondsLeft) =>
        Code + Fields.Separator + code + Fields.Separator + Fields.Number(secondsLeft);

    /// <summary>The code of a "friendjoin" in the code's own form (upper case, trimmed); null for any other message.</summary>
    public static string? CodeOfJoin(string text) =>
        text.StartsWith(JoinPrefix, StringComparison.Ordinal) ? Normalise(text[JoinPrefix.Length..]) : null;

    /// <summary>The code and the seconds left of a "friendcode"; null for any other message.</summary>
    public static (string Code, int SecondsLeft)? ParseOffer(string text)
    {
        var fields = text.Split(Fields.Separator);
        if (fields.Length != 3 || fields[0] != Code || Normalise(fields[1]) is not { } code
            || !Fields.TryNumber(fields[2], out var seconds))
            return null;
        return (code, seconds);
    }

    /// <summary>A typed code in upper case without spaces (a code read out in two halves is typed so); null unless it is <see cref="CodeLength"/> letters of <see cref="Alphabet"/>.</summary>
    public static string? Normalise(string typed)
    {
        var code = string.Concat(typed.Where(c => !char.IsWhiteSpace(c))).ToUpperInvariant();
        return code.Length == CodeLength && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal)) ? code : null;
    }
}
