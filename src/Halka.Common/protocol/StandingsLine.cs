namespace Halka.Protocol;

/// <summary>
/// One line of the leaderboard's reply ("/vela/standings.aspx?p1=encoded id&amp;p2=confirmation&amp;p3=week|all"):
/// "top;rank;rating;name" for each of the best 50, then "near;rank;rating;name" for the player's neighbours, the
/// player's own line among them as "me;rank;rating;name" (rank 0 when the player is not listed). The name is last, so
/// it may hold any letter. A reply of "ERROR" alone is a refusal; HTTP 503 means try again later.
/// </summary>
public sealed record StandingsLine(string Kind, int Rank, int Rating, string Name)
{
    public const string Path = "/vela/standings.aspx";
    public const string Week = "week";
    public const string AllTime = "all";
    public const string Top = "top";
    public const string Near = "near";
    public const string Me = "me";
    public const int TopCount = 50;

    public string Format() =>
        string.Join(Fields.Separator, Kind, Fields.Number(Rank), Fields.Number(Rating), Name);

    /// <summary>The line of <paramref name="text"/>; null unless its kind is known and its numbers are numbers.</summary>
    public static StandingsLine? Parse(string text)
    {
        var fields = text.Split(Fields.Separator, 4);
        if (fields.Length != 4 || fields[0] is not (Top or Near or Me)
            || !Fields.TryNumber(fields[1], out var rank) || !Fields.TryNumber(fields[2], out var rating))
            return null;
        return new StandingsLine(fields[0], rank, rating, fields[3]);
    }
}
