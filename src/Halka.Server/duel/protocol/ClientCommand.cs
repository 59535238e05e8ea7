namespace Halka.Server.Duel.Protocol;

/// <summary>
/// A client's message once it has passed the protocol's checks. <see cref="Name"/> is the nickname as it would be
/// stored, or null when the proposed one breaks the name rules; <see cref="Question"/> and <see cref="RaceId"/>
/// belong to an answer, whose claimed player was the sender; <see cref="Code"/> to a friend's join, null when the
/// typed code cannot be one.
/// </summary>
public sealed record ClientCommand(CommandKind Kind, string? Name = null, int Question = 0, int RaceId = 0,
    string? Code = null);
