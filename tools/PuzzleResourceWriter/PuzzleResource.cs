using System.Text;

namespace Halka.Tools;

/// <summary>
/// The puzzle resource: two lines per puzzle, question then answer, each scrambled by the line codec and followed by
/// one extra letter. The extra letters come from a fixed seed, so the same table always gives the same file.
/// </summary>
public static class PuzzleResource
{
    private const int Seed = 1093;

    public static string Write(IReadOnlyList<(string question, string answer)> puzzles)
    {
        var extra = new Random(Seed);
        var sb = new StringBuilder();
        foreach (var (question, answer) in puzzles)
        {
            foreach (string text in new[] { question, answer })
            {
                sb.Append(Misc.newEncodeStr(text)).Append((char)extra.Next('A', 'Z' + 1)).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the written bytes back as the game does and names the first table line whose text does not survive
    /// (a character that scrambles into a line feed or into broken UTF-16); null when every line survives.
    /// </summary>
    public static string? Check(byte[] written, IReadOnlyList<(string question, string answer)> puzzles)
    {
        string[] lines = new StreamReader(new MemoryStream(written), Encoding.UTF8).ReadToEnd().Split('\n');
        for (int p = 0; p < puzzles.Count; p++)
        {
            string[] texts = { puzzles[p].question, puzzles[p].answer };
            for (int column = 0; column < 2; column++)
            {
                int line = 2 * p + column;
                string decoded = line < lines.Length ? Misc.newDecodeStr(lines[line]) : "";
                if (decoded.Length == 0 || decoded[..^1] != texts[column])
                {
                    return $"table line {p + 1}: the {(column == 0 ? "question" : "answer")} does not survive the resource";
                }
            }
        }
        return null;
    }
}
