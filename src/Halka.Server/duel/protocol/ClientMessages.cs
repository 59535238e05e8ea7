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
        if (GameMessages.NameOf(text) is string name)
            return new ClientCommand(CommandKind.ChangeName, NameRules.Normalize(name));
        if (text.StartsWith(FriendMessages.Join(""), StringComparison.Ordinal))
            return new ClientCommand(CommandKind.FriendJoin, Code: FriendMessages.CodeOfJoin(text));
        return text switch
        {
            GameMessages.Join => new ClientCommand(CommandKind.Join),
            GameMessages.Leave => new ClientCommand(CommandKind.Leave),
            GameMessages.Retreat => new ClientCommand(CommandKind.Retreat),
            FriendMessages.Open => new ClientCommand(CommandKind.Friend),
            _ => Answer(text, senderId),
        };
    }

    private static ClientCommand? Answer(string text, int senderId)
    {
        if (DuelAnswer.Parse(text) is not DuelAnswer answer)
            return null;
        // The id in the message is the sender's claim; only the connection's own account counts.
        if (answer.PlayerId != senderId || answer.Question < 0 || answer.Question >= DuelRules.Questions)
            return null;
        return new ClientCommand(CommandKind.Answer, Question: answer.Question, RaceId: answer.RaceId);
    }
}
