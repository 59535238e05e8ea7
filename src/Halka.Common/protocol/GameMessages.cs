namespace Halka.Protocol;

/// <summary>What the game sends to the duel server besides its answers (<see cref="DuelAnswer"/>).</summary>
public static class GameMessages
{
    /// <summary>Joins the queue; the fields are what the first builds sent, and the server takes nothing else.</summary>
    public const string Join = "join;0;tr";
    public const string Leave = "leave";
    public const string Retreat = "retreat";

    /// <summary>The game's answer to a beat.</summary>
    public const string Still = "still";

    private const string ChangeNamePrefix = "changename;";

    public static string ChangeName(string name) => ChangeNamePrefix + name;

    /// <summary>The proposed name of a "changename" of exactly two fields; null for any other message.</summary>
    public static string? NameOf(string text) =>
        text.StartsWith(ChangeNamePrefix, StringComparison.Ordinal) && text.IndexOf(';', ChangeNamePrefix.Length) < 0
            ? text[ChangeNamePrefix.Length..]
            : null;
}
