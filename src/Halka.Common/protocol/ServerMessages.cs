namespace Halka.Protocol;

/// <summary>The names of the duel server's messages: a whole message for those without fields, the first field otherwise.</summary>
public static class ServerMessages
{
    public const string Welcome = "Welcome";
    public const string Beat = "beat";
    public const string Joined = "joined";
    public const string Left = "left";
    public const string NameChanged = "namechanged";
    public const string NameRejected = "namerejected";
    public const string YouWin = "youwin";
    public const string Start = "start";
    public const string Result = "result";

    /// <summary>A race's "start" again, for a game that comes back to it; an older build ignores it.</summary>
    public const string Resume = "resume";

    /// <summary>The server runs no race of the player: "norace;id of the race it remembers last, 0 for none".</summary>
    public const string NoRace = "norace";
}
