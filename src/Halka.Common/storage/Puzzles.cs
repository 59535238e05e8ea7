using System.Diagnostics.CodeAnalysis;

namespace Halka;

/// <summary>
/// The puzzle bank: question and answer of every puzzle, read once from the resource "aaa" at start-up and kept for
/// the whole run. Row p is puzzle p; column 0 the question, column 1 the answer.
/// </summary>
public static class Puzzles
{
    public const string RESOURCE = "aaa";
    public const int PUZZLE_COUNT = 1093;

    public static string[,] puzzles = new string[PUZZLE_COUNT, 2];

    /// <summary>
    /// Gives the whole text of a text resource by name, or null when it is missing. The game points it at its
    /// content store; by default it reads the file beside the executable in Content/.
    /// </summary>
    public static Func<string, string?> textSource = ReadBesideExecutable;

    /// <summary>Fills the table from the resource. Throws <see cref="PuzzleBankException"/> and keeps the old table when the resource is unusable.</summary>
    public static void init()
    {
        string? text;
        try
        {
            text = textSource(RESOURCE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PuzzleBankException(RESOURCE, 0, $"puzzle resource \"{RESOURCE}\" cannot be read: {e.Message}");
        }
        if (text == null)
        {
            throw new PuzzleBankException(RESOURCE, 0, $"puzzle resource \"{RESOURCE}\" is missing");
        }
        // An empty piece counts as a line so that line numbers stay aligned; a carriage return is part of its line.
        // Each line is decoded straight from the resource's text into the cell's own string, with nothing between.
        ReadOnlySpan<char> rest = text;
        int lineCount = rest.Count('\n') + 1;
        int cells = puzzles.Length;
        if (lineCount < cells)
        {
            throw new PuzzleBankException(RESOURCE, lineCount + 1,
                $"puzzle resource \"{RESOURCE}\" has {lineCount} lines but needs {cells}: line {lineCount + 1} is missing");
        }
        var table = new string[cells / 2, 2];
        for (int i = 0; i < cells; i++)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..];
            string? cell = decodeLine(line, keepFullStop: i % 2 == 0);
            if (cell == null)
            {
                throw new PuzzleBankException(RESOURCE, i + 1,
                    $"puzzle resource \"{RESOURCE}\" line {i + 1} decodes to fewer than two characters");
            }
            table[i / 2, i % 2] = cell;
        }
        puzzles = table;
    }

    /// <summary>Like <see cref="init"/>, but reports an unusable resource as <paramref name="error"/> instead of throwing.</summary>
    public static bool TryInit([NotNullWhen(false)] out string? error)
    {
        try
        {
            init();
            error = null;
            return true;
        }
        catch (PuzzleBankException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The text of one resource line: decoded, without the extra last character, and for an answer without one final
    /// full stop. A question keeps its full stop: a clue written as a statement ends in one, as it is shown.
    /// Null when the line decodes to fewer than two characters.
    /// </summary>
    public static string? decodeLine(string line, bool keepFullStop = false) => decodeLine(line.AsSpan(), keepFullStop);

    /// <summary>As the other form, for a line inside a larger text: the cell's string is the only one made.</summary>
    public static string? decodeLine(ReadOnlySpan<char> line, bool keepFullStop = false)
    {
        if (line.Length < 2)
        {
            return null;
        }
        Span<char> decoded = line.Length <= 512 ? stackalloc char[line.Length] : new char[line.Length];
        Misc.newDecodeStr(line, decoded);
        int length = decoded.Length - 1;
        if (!keepFullStop && decoded[length - 1] == '.')
        {
            length--;
        }
        return new string(decoded[..length]);
    }

    private static string? ReadBesideExecutable(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Content", name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
