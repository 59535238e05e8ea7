using System.Globalization;

namespace Halka.NetTests;

/// <summary>One line of a duellist: the Unix time in milliseconds it was written, its kind and the rest.</summary>
public sealed record DuelEvent(long At, string Kind, string Text)
{
    public static DuelEvent Parse(string line)
    {
        string[] parts = line.Split(' ', 3);
        return parts.Length >= 2 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long at)
            ? new DuelEvent(at, parts[1], parts.Length == 3 ? parts[2] : "")
            : new DuelEvent(0, "other", line);
    }

    /// <summary>The value of <c>name=value</c> in the rest of the line; null when there is none.</summary>
    public string? Field(string name) =>
        Text.Split(' ').Select(f => f.Split('=', 2)).Where(f => f.Length == 2 && f[0] == name).Select(f => f[1]).FirstOrDefault();

    public int Number(string name) => int.Parse(Field(name) ?? throw new InvalidOperationException($"no {name} in {Kind} {Text}"), CultureInfo.InvariantCulture);
}
