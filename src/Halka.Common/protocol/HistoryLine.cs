namespace Halka.Protocol;

/// <summary>
/// One race of the player's history ("/vela/history.aspx?p1=encoded id&amp;p2=confirmation"), newest first, at most
/// <see cref="Count"/>: "race;mine;theirs;gold;unix seconds of its end;opponent". Gold is what the race changed for
/// the player: +30 for a win (the opponent's stake), −30 for a loss, 0 for a race given back. The opponent's name is
/// last, so it may hold any letter. A reply of "ERROR" alone is a refusal; HTTP 503 means try again later.
/// </summary>
public sealed record HistoryLine(int Mine, int Theirs, int Gold, long EndedUnixSeconds, string Opponent)
{
    public const string Path = "/vela/history.aspx";
    public const string Kind = "race";
    public const int Count = 20;

    public string Format() =>
        string.Join(Fields.Separator, Kind, Fields.Number(Mine), Fields.Number(Theirs), Fields.Number(Gold),
            EndedUnixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), Opponent);

    /// <summary>The line of <paramref name="text"/>; null unless it is a "race" line with numbers where they belong.</summary>
    public static HistoryLine? Parse(string text)
    {
        var fields = text.Split(Fields.Separator, 6);
        if (fields.Length != 6 || fields[0] != Kind
            || !Fields.TryNumber(fields[1], out var mine) || !Fields.TryNumber(fields[2], out var theirs)
            || !Fields.TryNumber(fields[3], out var gold)
            || !long.TryParse(fields[4], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ended))
            return null;
        return new HistoryLine(mine, theirs, gold, ended, fields[5]);
    }
}
