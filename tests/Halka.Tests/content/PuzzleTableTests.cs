/*
 * Checks the shipped puzzle table, content/puzzles.tsv, whose lines hold a question and an answer
 * separated by a tab. The tests share one lazily parsed copy, and most gather the offending rows
 * and assert that there are none, so a failure names them. Clues that give their answer away are
 * caught twice: by a plain test for words starting with the answer, and by SharedStem, whose own
 * matching is pinned with examples here. Row order matters, since the first 30 puzzles keep
 * stricter rules.
 */
using System.Globalization;

namespace Halka.Tests.content;

/// <summary>The rules every puzzle of the shipped table must keep, checked over the whole table.</summary>
public sealed class PuzzleTableTests
{
    private const string Alphabet = "abcçdefgğhıijklmnoöprsştuüvyz";
    private static readonly CultureInfo Turkish = CultureInfo.GetCultureInfo("tr-TR");

    /// <summary>
    /// Parsed once, on first use. A line without a tab gets an empty answer instead of throwing
    /// here, and fields after the second are dropped.
    /// </summary>
    private static readonly Lazy<(string question, string answer)[]> Table = new(() =>
        File.ReadAllLines(RepositoryPaths.Of("content", "puzzles.tsv"))
            .Select(line => line.Split('\t'))
            .Select(f => (f[0], f.Length > 1 ? f[1] : ""))
            .ToArray());

    private static string Lower(string s) => s.ToLower(Turkish);

    /// <summary>The question's words in lower case; an answer standing at the start of one (a stem with a suffix) gives it away.</summary>
    private static IEnumerable<string> Words(string question) =>
        Lower(question).Split(' ', '\'', '’', ',', '.', '?', '!', ':', ';', '"', '(', ')', '-').Where(w => w.Length > 0);

    [Fact]
    public void Holds_exactly_1093_puzzles_of_two_fields()
    {
        // Reads the raw lines, because Table hides a missing or an extra field.
        string[] lines = File.ReadAllLines(RepositoryPaths.Of("content", "puzzles.tsv"));
        Assert.Equal(1093, lines.Length);
        Assert.All(lines, l => Assert.Equal(2, l.Split('\t').Length));
    }

    [Fact]
    public void Answers_are_one_word_of_the_Turkish_alphabet_of_3_to_14_letters()
    {
        var bad = Table.Value
            .Select((p, i) => (p, i))
            .Where(x => x.p.answer.Length is < 3 or > 14 || !Lower(x.p.answer).All(c => Alphabet.Contains(c)) || (x.i < 30 && x.p.answer.Length > 13))
            .Select(x => $"{x.i + 1}: {x.p.answer}");
        Assert.Empty(bad);
    }

    [Fact]
    public void Every_answer_length_occurs_and_most_are_4_to_9_letters()
    {
        var lengths = Table.Value.Select(p => p.answer.Length).ToArray();
        // Range takes a start and a count, so this covers the lengths 3 to 14, the same bounds as
        // the answer rule.
        Assert.All(Enumerable.Range(3, 12), n => Assert.Contains(n, lengths));
        Assert.True(lengths.Count(n => n is >= 4 and <= 9) > lengths.Length / 2);
    }

    [Fact]
    public void No_two_puzzles_share_an_answer()
    {
        // Grouping by the Turkish lower case makes "Deniz" and "deniz" the same answer.
        var repeated = Table.Value.GroupBy(p => Lower(p.answer)).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }

    [Fact]
    public void Questions_are_short_end_properly_and_do_not_give_the_answer_away()
    {
        var bad = Table.Value
            .Select((p, i) => (p, i))
            .Where(x => x.p.question.Length is 0 or > 110
                || !(x.p.question.EndsWith('?') || x.p.question.EndsWith('.'))
                || Words(x.p.question).Any(w => w.StartsWith(Lower(x.p.answer), StringComparison.Ordinal)))
            .Select(x => $"{x.i + 1}: {x.p.question}");
        Assert.Empty(bad);
    }

    /// <summary>Clue words the stem rule meets by chance of spelling, not of meaning: answer, clue word, why.</summary>
    private static readonly (string answer, string word, string reason)[] HarmlessStems =
    [
        ("karayel", "kar", "karayel is kara + yel, the dark wind; snow is not in it"),
        ("Tutunamayanlar", "anlatan", "the title ends in tutun-ama-y-an-lar, not in the verb anlat-"),
        ("ultraviyole", "yol", "-viyole is the colour violet, not the road"),
        ("ekolokasyon", "yön", "-kasyon is the Latin ending of location, not the Turkish word for direction"),
    ];

    [Theory]
    [InlineData("Türkiye'de devletin başı olan kişiye verilen unvan nedir?", "CUMHURBAŞKANI", "başı")]
    [InlineData("Adı \"Türk taşı\" anlamına gelen, mavi-yeşil renkli süs taşı hangisidir?", "TURKUAZ", "Türk")]
    [InlineData("Türkiye'nin kuzeyindeki deniz hangisidir?", "Karadeniz", "deniz")]
    [InlineData("Gündüz uyuyup geceleri avlanan, başını çok geriye çevirebilen kuş hangisidir?", "baykuş", "kuş")]
    [InlineData("Akdeniz'in kıyısında yüzülen tuzlu su nedir?", "deniz", "Akdeniz")]
    [InlineData("Kediyle köpeğin arası neden açıktır?", "köpek", "köpeğin")]
    [InlineData("Karanlıkta IŞIĞI ne yakar?", "ışık", "IŞIĞI")]
    [InlineData("Tolstoy'un trenin önüne atılarak ölen kadın kahramanı Anna'nın soyadı nedir?", "Karenina", null)]
    [InlineData("Yedi kıtanın en büyüğü hangisidir?", "kitap", null)]
    [InlineData("Sırtında hörgücü olan çöl hayvanı hangisidir?", "deve", null)]
    [InlineData("Uçamayan, yaşayan en iri kanatlı hayvan hangisidir?", "devekuşu", null)]
    public void A_clue_word_sharing_the_answers_stem_is_found_also_inside_words_and_compounds(string question, string answer, string? word)
    {
        // A null word means no match may be found. For "köpeğin", folding gives "kopegin",
        // stripping "in" gives "kopeg", and hardening the end gives "kopek", the folded answer.
        Assert.Equal(word is null ? [] : [SharedStem.Fold(word)], SharedStem.Matches(question, answer));
    }

    [Fact]
    public void No_clue_shares_its_answers_stem_but_the_harmless_ones_listed()
    {
        var found = Table.Value
            .Select((p, i) => (p, i))
            .SelectMany(x => SharedStem.Matches(x.p.question, x.p.answer).Select(w => (x.i, x.p.answer, word: w)))
            .ToArray();
        // The answer must match the table's spelling, case included, while the listed word is
        // folded first because Matches returns folded words: "yön" is compared as "yon".
        bool Harmless((int i, string answer, string word) f) =>
            HarmlessStems.Any(h => h.answer == f.answer && SharedStem.Fold(h.word) == f.word);
        Assert.Empty(found.Where(f => !Harmless(f)).Select(f => $"{f.i + 1}: {f.answer} / {f.word}"));
        // The list is held to the table as well: an entry whose clue or answer has changed fails
        // here, so an exception cannot outlive its puzzle.
        Assert.All(HarmlessStems, h => Assert.True(found.Any(f => f.answer == h.answer && f.word == SharedStem.Fold(h.word)),
            $"{h.answer} / {h.word} is met no more; drop it from the list"));
    }

    [Fact]
    public void Topics_are_varied_and_the_first_puzzles_are_the_easiest()
    {
        string[][] meta = File.ReadAllLines(RepositoryPaths.Of("content", "puzzle-topics.tsv")).Select(l => l.Split('\t')).ToArray();
        // Topic rows carry no question or answer here, so only the equal count ties them to the
        // puzzles; adding or removing a puzzle needs the same change in both files.
        Assert.Equal(Table.Value.Length, meta.Length);
        var topics = meta.GroupBy(m => m[1]).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(topics.Count >= 12, "general culture in the widest sense needs many topics");
        Assert.All(topics, t => Assert.True(t.Value <= 120, $"{t.Key} has {t.Value} puzzles, more than about a tenth of the bank"));
        // The first column must be exactly "1" in the first 30 rows.
        Assert.All(meta.Take(30), m => Assert.Equal("1", m[0]));
    }
}
