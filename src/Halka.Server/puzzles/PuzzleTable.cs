using System.Text;

namespace Halka.Server.Puzzles;

/// <summary>
/// The puzzles a duel may ask: the rows of the table that fit the duel's messages (no ";" anywhere, an answer of
/// one word of at most 14 letters, a question short enough for the message). Read once at start; a table too small for a duel stops the start.
/// </summary>
public sealed class PuzzleTable
{
    public const int MaxAnswerLength = 14;

    /// <summary>
    /// Longest question in UTF-8 bytes. Five of them with their answers, letters, two names and three ids stay under
    /// the 2048 bytes that the game reads of one message.
    /// </summary>
    public const int MaxQuestionBytes = 300;

    public IReadOnlyList<Puzzle> Puzzles { get; }

    public PuzzleTable(IEnumerable<Puzzle> rows)
    {
        Puzzles = rows.Where(Fits).ToArray();
    }

    public static bool Fits(Puzzle p) =>
        !string.IsNullOrWhiteSpace(p.Question) && !string.IsNullOrEmpty(p.Answer)
        && p.Answer.Length <= MaxAnswerLength && !p.Answer.Any(char.IsWhiteSpace)
        && Encoding.UTF8.GetByteCount(p.Question) <= MaxQuestionBytes
        && !p.Question.Contains(';') && !p.Answer.Contains(';')
        && !p.Question.Contains('\n') && !p.Answer.Contains('\n');

    /// <summary>
    /// Reads the game's own resource "aaa" with the game's line decoding. Unlike the game, a table shorter than the
    /// full bank is taken as it is: the server can duel with the puzzles written so far.
    /// </summary>
    public static PuzzleTable FromResource(string path)
    {
        var lines = File.ReadAllText(path).Split('\n');
        var rows = new List<Puzzle>();
        for (var i = 0; i + 1 < lines.Length && rows.Count < Halka.Puzzles.PUZZLE_COUNT; i += 2)
        {
            var question = Halka.Puzzles.decodeLine(lines[i], keepFullStop: true);
            var answer = Halka.Puzzles.decodeLine(lines[i + 1]);
            if (question != null && answer != null)
                rows.Add(new Puzzle(question, answer));
        }
        return new PuzzleTable(rows);
    }

    /// <summary>Reads question TAB answer lines; blank lines and lines starting with "#" are skipped.</summary>
    public static PuzzleTable FromTsv(string path)
    {
        var rows = new List<Puzzle>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            var fields = line.Split('\t');
            if (fields.Length >= 2)
                rows.Add(new Puzzle(fields[0].Trim(), fields[1].Trim()));
        }
        return new PuzzleTable(rows);
    }
}
