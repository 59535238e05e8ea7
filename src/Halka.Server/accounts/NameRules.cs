namespace Halka.Server.Accounts;

/// <summary>Nicknames: what the game's on-screen keyboard can type (Latin letters, digits, spaces), 3 to 10 long.</summary>
public static class NameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 10;

    /// <summary>The computer opponent's name; no player may take it.</summary>
    public const string BotName = "Bilgisayar";

    /// <summary>The name as it will be kept, or null when it breaks a rule.</summary>
    public static string? Normalize(string? proposed)
    {
        var name = proposed?.Trim();
        if (name == null || name.Length < MinLength || name.Length > MaxLength)
            return null;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == ' '))
                return null;
        return Key(name) == Key(BotName) ? null : name;
    }

    /// <summary>Names are unique without regard to case; the alphabet is ASCII, so no culture enters here.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
