namespace Halka.Server.Duel.Protocol;

/// <summary>What a client's message asks of the duel server.</summary>
public enum CommandKind
{
    ChangeName,
    Join,
    Leave,
    Answer,
    Retreat,
    Friend,
    FriendJoin,
}
