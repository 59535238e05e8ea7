namespace Halka.Tests.storage;

/// <summary>The committed puzzle resource against the puzzle table it is written from.</summary>
[Collection("Engine")]
public sealed class PuzzleResourceTests
{
    private const string Regenerate = "regenerate it: dotnet run --project tools/PuzzleResourceWriter -- content/puzzles.tsv src/Halka/Content/aaa";

    /// <summary>The table's cells in resource order: question and answer of puzzle 0, then of puzzle 1, and so on.</summary>
    private static List<string> TableCells()
    {
        var lines = File.ReadAllText(RepositoryPaths.Of("content", "puzzles.tsv")).Split('\n').ToList();
        if (lines[^1].Length == 0)
        {
            lines.RemoveAt(lines.Count - 1);
        }
        return lines.SelectMany(l => l.TrimEnd('\r').Split('\t')).ToList();
    }

    [Fact]
    public void The_committed_resource_decodes_to_exactly_the_table()
    {
        List<string> cells = TableCells();
        string[] lines = File.ReadAllText(RepositoryPaths.Of("src", "Halka", "Content", "aaa")).Split('\n');

        Assert.True(lines.Length == cells.Count + 1 && lines[^1].Length == 0,
            $"the resource has {lines.Length - 1} lines for {cells.Count} table cells; {Regenerate}");
        for (int i = 0; i < cells.Count; i++)
        {
            string decoded = Misc.newDecodeStr(lines[i]);
            Assert.True(decoded.Length >= 2 && decoded[..^1] == cells[i], $"resource line {i + 1} differs from the table; {Regenerate}");
        }
    }

    [Fact]
    public void The_game_finds_the_resource_beside_its_executable()
    {
        Func<string, string?> saved = Puzzles.textSource;
        string[,] savedTable = Puzzles.puzzles;
        try
        {
            List<string> cells = TableCells();
            if (cells.Count >= 2 * Puzzles.PUZZLE_COUNT)
            {
                Puzzles.init();
                Assert.Equal(cells[0], Puzzles.puzzles[0, 0]);
                Assert.Equal(cells[2 * Puzzles.PUZZLE_COUNT - 1], Puzzles.puzzles[Puzzles.PUZZLE_COUNT - 1, 1]);
                int statement = cells.FindIndex(c => c.EndsWith('.'));
                Assert.Equal(cells[statement], Puzzles.puzzles[statement / 2, statement % 2]);
            }
            else
            {
                // Until the table is complete the start stops at the first missing line (after the empty piece that
                // follows the final line feed), which shows the file was found.
                var failure = Assert.Throws<PuzzleBankException>(Puzzles.init);
                Assert.Equal(cells.Count + 2, failure.line);
            }
        }
        finally
        {
            Puzzles.textSource = saved;
            Puzzles.puzzles = savedTable;
        }
    }
}
