namespace Halka.Tools;

/// <summary>The puzzle table: one puzzle a line, question, tab, answer, in UTF-8.</summary>
public static class PuzzleTable
{
    /// <summary>The puzzles of the table text; a final line feed and Windows line ends are allowed.</summary>
    /// <exception cref="FormatException">a line that is not a question and an answer, naming the line.</exception>
    public static List<(string question, string answer)> Parse(string text)
    {
        var lines = text.Split('\n').ToList();
        if (lines.Count > 0 && lines[^1].Length == 0)
        {
            lines.RemoveAt(lines.Count - 1);
        }
        var puzzles = new List<(string, string)>();
        for (int i = 0; i < lines.Count; i++)
        {
            string[] fields = lines[i].TrimEnd('\r').Split('\t');
            if (fields.Length != 2 || fields[0].Length == 0 || fields[1].Length == 0)
            {
                throw new FormatException($"line {i + 1}: needs a question, one tab and an answer");
            }
            puzzles.Add((fields[0], fields[1]));
        }
        return puzzles;
    }
}
