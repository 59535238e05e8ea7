namespace Halka.Platform;

/// <summary>
/// The names of a game pad's buttons as <see cref="InputKind.PadButton"/> events carry them. The directions are
/// the D-pad's or the left stick's, named like the arrow keys they stand for.
/// </summary>
public static class PadButtons
{
    public const string a = "A";
    public const string b = "B";
    public const string x = "X";
    public const string y = "Y";
    public const string up = "Up";
    public const string down = "Down";
    public const string left = "Left";
    public const string right = "Right";

    public static readonly IReadOnlyList<string> all = new[] { a, b, x, y, up, down, left, right };
}
