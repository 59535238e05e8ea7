using System.Text;

namespace Halka.Server.Duel;

/// <summary>The server's side of the duel protocol, as UTF-8 ready to send (one buffer serves every recipient).</summary>
public static class DuelMessages
{
    public static readonly byte[] Welcome = Utf8(ServerMessages.Welcome);
    public static readonly byte[] Beat = Utf8(ServerMessages.Beat);
    public static readonly byte[] Joined = Utf8(ServerMessages.Joined);
    public static readonly byte[] Left = Utf8(ServerMessages.Left);
    public static readonly byte[] NameChanged = Utf8(ServerMessages.NameChanged);
    public static readonly byte[] NameRejected = Utf8(ServerMessages.NameRejected);
    public static readonly byte[] YouWin = Utf8(ServerMessages.YouWin);
    public static readonly byte[] OpponentBack = Utf8("opponentback");
    public static readonly byte[] NoCode = Utf8(FriendMessages.NoCode);

    /// <summary>A new friend code, with the whole of its life still ahead.</summary>
    public static byte[] FriendCode(string code) => Utf8(FriendMessages.Offer(code, (int)FriendMessages.Lifetime.TotalSeconds));

    /// <summary>The opponent's connection is gone; it loses the race unless it is back within <paramref name="seconds"/>.</summary>
    public static byte[] OpponentGone(long seconds) => Utf8("opponentgone;" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static byte[] Start(Race race) => Utf8(StartOf(race).Format());

    /// <summary>The race's "start" again, under a name a game of an older build ignores, for a game that comes back to it.</summary>
    public static byte[] Resume(Race race) => Utf8(StartOf(race).Format(ServerMessages.Resume));

    /// <summary>This server runs no race of the player; the id is of the race it remembers last, 0 for none.</summary>
    public static byte[] NoRace(int lastRaceId) =>
        Utf8(ServerMessages.NoRace + ";" + lastRaceId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // A player not yet named (never in a race, but the type allows it) has an empty name field, as always.
    private static DuelStart StartOf(Race race) =>
        new(race.Id, race.Player1.AccountId, race.Player1.Name ?? "", race.Player2.AccountId, race.Player2.Name ?? "",
            race.QuestionList);

    public static byte[] Result(Race race) =>
        Utf8(DuelResult.Format(race.Id, Enumerable.Range(0, DuelRules.Questions).Select(race.WinnerOf)));

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
