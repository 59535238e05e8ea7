/*
 * Feeds `Puzzles.init` made-up resources in place of the shipped one and checks the table it fills
 * or the failure it raises. `Bank` builds the plain lines, `Resource` scrambles and joins them,
 * and `Load` installs the text as the source and runs the start. Even lines are questions and odd
 * lines answers, each with one extra character at its end. The source and the table are static, so
 * they are saved when a test begins and put back when it ends.
 */
using Halka.Platform;

namespace Halka.Tests.storage;

[Collection("Engine")]
public sealed class PuzzlesTests : IDisposable
{
    /// <summary>
    /// Each puzzle takes two lines, so 1093 puzzles need 2186, the number quoted in the failure
    /// messages below.
    /// </summary>
    private const int Lines = 2 * Puzzles.PUZZLE_COUNT;

    /// <summary>
    /// Field initialisers run before the test body, so these hold the state from before the first
    /// `Load`, and `Dispose` restores it even if the test fails.
    /// </summary>
    private readonly Func<string, string?> savedSource = Puzzles.textSource;
    private readonly string[,] savedTable = Puzzles.puzzles;

    public void Dispose()
    {
        Puzzles.textSource = savedSource;
        Puzzles.puzzles = savedTable;
    }

    /// <summary>The resource for plain lines: each scrambled as the writer does. The extra character is part of the plain line.</summary>
    private static string Resource(IEnumerable<string> plainLines) => string.Join("\n", plainLines.Select(Misc.newEncodeStr));

    /// <summary>A full bank: question "Soru p?" and answer "CEVAPp", each followed by the extra letter "X".</summary>
    private static string[] Bank() =>
        Enumerable.Range(0, Lines).Select(i => i % 2 == 0 ? $"Soru {i / 2}?X" : $"CEVAP{i / 2}X").ToArray();

    /// <summary>
    /// Any name but "aaa" gets null, so a request for another resource would end as a missing one.
    /// The source stays installed afterwards, and a later `TryInit` reads the same text.
    /// </summary>
    private static void Load(string? text)
    {
        Puzzles.textSource = name => name == "aaa" ? text : null;
        Puzzles.init();
    }

    /// <summary>
    /// The extra character goes first, whatever it is, and then an answer loses one full stop at
    /// most: "Bitti..X" becomes "Bitti.." as a question and "Bitti." as an answer. In "Nedir?." the
    /// full stop is itself the extra character, so the question mark stays in both.
    /// </summary>
    [Theory]
    [InlineData("Başkent neresidir.X", "Başkent neresidir.", "Başkent neresidir")]
    [InlineData("Bitti..X", "Bitti..", "Bitti.")]
    [InlineData("Kalem.!", "Kalem.", "Kalem")]
    [InlineData("Nedir?.", "Nedir?", "Nedir?")]
    [InlineData("KALEMX", "KALEM", "KALEM")]
    [InlineData("Kedi\rX", "Kedi\r", "Kedi\r")]
    [InlineData("..", ".", "")]
    [InlineData("aX", "a", "a")]
    public void Each_line_loses_its_extra_character_and_an_answer_its_final_full_stop(string plain, string question, string answer)
    {
        foreach (int line in new[] { 0, 1, Lines - 2, Lines - 1 })
        {
            string[] bank = Bank();
            bank[line] = plain;
            Load(Resource(bank));
            Assert.Equal(line % 2 == 0 ? question : answer, Puzzles.puzzles[line / 2, line % 2]);
        }
    }

    [Fact]
    public void Lines_fill_the_rows_in_order_up_to_the_last_puzzle_and_the_rest_is_ignored()
    {
        // The surplus "" and "x" are too short to be valid lines, so the load would fail if
        // anything past the last puzzle were decoded.
        Load(Resource(Bank().Concat(new[] { "", "x", "Fazladan soru?X" })) + "\n");

        // `Length` of a two-dimensional array counts all cells: 1093 rows of 2.
        Assert.Equal(Lines, Puzzles.puzzles.Length);
        for (int p = 0; p < Puzzles.PUZZLE_COUNT; p++)
        {
            Assert.Equal($"Soru {p}?", Puzzles.puzzles[p, 0]);
            Assert.Equal($"CEVAP{p}", Puzzles.puzzles[p, 1]);
        }
        Assert.Equal("Soru 1092?", Puzzles.puzzles[1092, 0]);
        Assert.Equal("CEVAP1092", Puzzles.puzzles[1092, 1]);
    }

    public static TheoryData<string?, int, string> Failures()
    {
        string[] shortLine = Bank();
        shortLine[999] = "X";
        string[] emptyLine = Bank();
        emptyLine[4] = "";
        return new()
        {
            { null, 0, "puzzle resource \"aaa\" is missing" },
            { Resource(Bank().Take(Lines - 1)), Lines, "has 2185 lines but needs 2186: line 2186 is missing" },
            { Resource(Bank().Take(Lines - 1)) + "\n", Lines, "line 2186 decodes to fewer than two characters" },
            { Resource(shortLine), 1000, "line 1000 decodes to fewer than two characters" },
            { Resource(emptyLine), 5, "line 5 decodes to fewer than two characters" },
        };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_unusable_resource_stops_the_start_with_a_message_naming_it_and_the_line(string? text, int line, string message)
    {
        Load(Resource(Bank()));
        // Kept to show by reference that a failed load leaves the previous table in place and does
        // not swap in a half-filled one.
        string[,] good = Puzzles.puzzles;

        var failure = Assert.Throws<PuzzleBankException>(() => Load(text));
        Assert.Equal("aaa", failure.resource);
        Assert.Equal(line, failure.line);
        Assert.Contains(message, failure.Message);
        Assert.Same(good, Puzzles.puzzles);
        Assert.False(Puzzles.TryInit(out string? error));
        Assert.Equal(failure.Message, error);

        var log = new MemoryLog();
        Engine.log = log;
        var stderr = new StringWriter();
        TextWriter saved = Console.Error;
        // The error stream belongs to the whole process, so it is put back in the `finally` even
        // when the assertion fails.
        Console.SetError(stderr);
        try
        {
            Assert.NotEqual(0, PuzzleBankFailure.Report(failure));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains(log.lines, l => l.Contains(message));
        Assert.Contains(message, stderr.ToString());
    }

    [Fact]
    public void A_resource_that_cannot_be_read_is_a_start_failure_too()
    {
        Puzzles.textSource = _ => throw new IOException("disk gone");
        var failure = Assert.Throws<PuzzleBankException>(Puzzles.init);
        // The read error is wrapped in the start's own exception type, with its text kept in the
        // message.
        Assert.Contains("\"aaa\" cannot be read: disk gone", failure.Message);
    }
}
