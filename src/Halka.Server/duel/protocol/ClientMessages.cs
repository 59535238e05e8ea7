using System.Globalization;
using Halka.Server.Accounts;

namespace Halka.Server.Duel.Protocol;

/// <summary>
/// The client's side of the duel protocol: ";"-separated fields, the first naming the message. Anything that is not
/// one of the game's messages, exactly as the game sends it, is ignored.
/// </summary>
public static class ClientMessages
{
    /// <summary>The command of <paramref name="text"/> from account <paramref name="senderId"/>, or null to ignore it.</summary>
    public static ClientCommand? Parse(string text, int senderId)
    {
        var fields = text.Split(';');
        return fields[0] switch
        {
            "changename" when fields.Length == 2 => new ClientCommand(CommandKind.ChangeName, NameRules.Normalize(fields[1])),
            "join" when text == "join;0;tr" => new ClientCommand(CommandKind.Join),
            "leave" when fields.Length == 1 => new ClientCommand(CommandKind.Leave),
            "answer" when fields.Length == 6 => Answer(fields, senderId),
            "retreat" when fields.Length == 1 => new ClientCommand(CommandKind.Retreat),
            _ => null,
        };
    }

    /// <summary>"answer;question;id;race;p1;p2": the players' ids at the end are the game's echo of the start and say nothing.</summary>
    private static ClientCommand? Answer(string[] fields, int senderId)
    {
        if (!TryNumber(fields[1], out var question) || !TryNumber(fields[2], out var claimed)
                                                    || !TryNumber(fields[3], out var raceId))
            return null;
        // The id in the message is the sender's claim; only the connection's own account counts.
        if (claimed != senderId || question < 0 || question >= Race.Questions)
            return null;
        return new ClientCommand(CommandKind.Answer, Question: question, RaceId: raceId);
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
