using System.Text;

namespace Halka.Server.Duel;

/// <summary>The server's side of the duel protocol, as UTF-8 ready to send (one buffer serves every recipient).</summary>
public static class DuelMessages
{
    public static readonly byte[] Welcome = Utf8("Welcome");
    public static readonly byte[] Beat = Utf8("beat");
    public static readonly byte[] Joined = Utf8("joined");
    public static readonly byte[] Left = Utf8("left");
    public static readonly byte[] NameChanged = Utf8("namechanged");
    public static readonly byte[] NameRejected = Utf8("namerejected");
    public static readonly byte[] YouWin = Utf8("youwin");
    public static readonly byte[] OpponentBack = Utf8("opponentback");

    /// <summary>The opponent's connection is gone; it loses the race unless it is back within <paramref name="seconds"/>.</summary>
    public static byte[] OpponentGone(long seconds) => Utf8("opponentgone;" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static byte[] Start(Race race) => Utf8(StartText("start;", race));

    /// <summary>The race's "start" again, under a name a game of an older build ignores, for a game that comes back to it.</summary>
    public static byte[] Resume(Race race) => Utf8(StartText("resume;", race));

    /// <summary>This server runs no race of the player; the id is of the race it remembers last, 0 for none.</summary>
    public static byte[] NoRace(int lastRaceId) => Utf8("norace;" + lastRaceId);

    private static string StartText(string kind, Race race)
    {
        var text = new StringBuilder(kind).Append(race.Id)
            .Append(';').Append(race.Player1.AccountId).Append(';').Append(race.Player1.Name)
            .Append(';').Append(race.Player2.AccountId).Append(';').Append(race.Player2.Name);
        foreach (var q in race.QuestionList)
            text.Append(';').Append(q.Question).Append(';').Append(q.Answer).Append(';').Append(q.Letters);
        return text.ToString();
    }

    public static byte[] Result(Race race)
    {
        var text = new StringBuilder("result;").Append(race.Id);
        for (var q = 0; q < Race.Questions; q++)
            text.Append(';').Append(race.WinnerOf(q));
        return Utf8(text.ToString());
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
