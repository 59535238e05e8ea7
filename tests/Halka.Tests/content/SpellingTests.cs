/*
 * Checks the wording of the puzzle table against the Turkish dictionary and against the apostrophe
 * rules. Two lazily read files feed the tests: puzzles.tsv gives the clues and answers, and
 * spelling-allow.tsv gives the words accepted although the dictionary lacks them. Spelling cuts
 * the text into words and hands them to the hunspell command, so the asynchronous tests need that
 * command and its dictionary installed. Small fixed samples test the splitter, the dictionary and
 * ApostropheRules by themselves, and the remaining tests run the same helpers over the whole
 * table.
 */
namespace Halka.Tests.content;

/// <summary>Every clue and answer of the shipped table spelt as the Turkish dictionary spells it, and the apostrophe's rules.</summary>
public sealed class SpellingTests
{
    private static readonly System.Globalization.CultureInfo Turkish = System.Globalization.CultureInfo.GetCultureInfo("tr-TR");

    /// <summary>
    /// No line is filtered out here, so an entry's index plus one is its line number in the file,
    /// which the failure messages rely on. A line without a tab gets an empty answer instead of
    /// failing.
    /// </summary>
    private static readonly Lazy<(string question, string answer)[]> Table = new(() =>
        File.ReadAllLines(RepositoryPaths.Of("content", "puzzles.tsv"))
            .Select(line => line.Split('\t'))
            .Select(f => (f[0], f.Length > 1 ? f[1] : ""))
            .ToArray());

    /// <summary>The words the dictionary does not know but the table rightly uses (names, titles, terms), each with its reason.</summary>
    private static readonly Lazy<(string word, string reason)[]> Allowed = new(() =>
        File.ReadAllLines(RepositoryPaths.Of("content", "spelling-allow.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .Select(f => (f[0], f.Length > 1 ? f[1].Trim() : ""))
            .ToArray());

    /// <summary>
    /// The clue is split into words, but the answer is appended whole and unsplit, so it is looked
    /// up and matched against the allowed list exactly as written.
    /// </summary>
    private static IEnumerable<(int line, string word)> TableWords() =>
        Table.Value.SelectMany((p, i) => Spelling.Words(p.question).Append(p.answer).Select(w => (i + 1, w)));

    [Theory]
    [InlineData("Konstantinopolis'i 1453'te fetheden II. Mehmet'in lakabı nedir?", "Konstantinopolis fetheden II Mehmet lakabı nedir")]
    [InlineData("\"Hababam Sınıfı\"nda İnek Şaban'ı kim oynar?", "Hababam Sınıfı İnek Şaban kim oynar")]
    [InlineData("'Ayağını ...ına göre uzat' sözünde, '-mak, -mek' ekli, mavi-yeşil renkli D vitamini (ya da C).", "Ayağını göre uzat sözünde ekli mavi yeşil renkli vitamini ya da")]
    public void The_words_checked_leave_out_suffixes_glued_to_names_numbers_quotes_and_blanks(string text, string words)
    {
        // In the first case "1453'te" goes because it starts with a digit, and "Mehmet'in" is cut
        // to "Mehmet". In the second, "nda" follows a quote that itself follows a letter, so it
        // does not stand alone.
        Assert.Equal(words.Split(' '), Spelling.Words(text));
    }

    [Fact]
    public async Task The_dictionary_knows_inflected_words_and_not_misspelt_ones_or_suffixed_names_without_an_apostrophe()
    {
        var unknown = await Spelling.UnknownAsync(["evlerimizden", "kağıt", "morötesi", "yüzölçümü", "İstanbul", "İstanbulda", "hangisidir", "gelmiyor", "gelmyor"]);
        // The result is a set without a fixed order, so it is sorted by code unit first; that puts
        // "İstanbulda" last, since İ comes after the plain Latin letters.
        Assert.Equal(["gelmyor", "yüzölçümü", "İstanbulda"], unknown.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Every_clue_and_answer_word_is_in_the_dictionary_or_allowed_for_its_reason()
    {
        var words = TableWords().ToArray();
        // Duplicates may go in because UnknownAsync removes them, while the pairs kept in words
        // still let each occurrence be reported with its own line.
        var unknown = await Spelling.UnknownAsync(words.Select(w => w.word));
        var allowed = Allowed.Value.Select(a => a.word).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(words.Where(w => unknown.Contains(w.word) && !allowed.Contains(w.word)).Select(w => $"{w.line}: {w.word}"));
    }

    [Fact]
    public async Task Every_allowed_word_has_a_reason_and_is_still_used_and_still_unknown_to_the_dictionary()
    {
        Assert.All(Allowed.Value, a => Assert.False(string.IsNullOrWhiteSpace(a.reason), $"{a.word} has no reason"));
        Assert.Empty(Allowed.Value.GroupBy(a => a.word).Where(g => g.Count() > 1).Select(g => g.Key));
        // Matching is by the exact form, so an allowed word counts as used only if that same form,
        // cut at its apostrophe, comes out of TableWords.
        var used = TableWords().Select(w => w.word).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(Allowed.Value.Where(a => !used.Contains(a.word)).Select(a => $"{a.word} is used no more: drop it from the list"));
        var unknown = await Spelling.UnknownAsync(Allowed.Value.Select(a => a.word));
        Assert.Empty(Allowed.Value.Where(a => !unknown.Contains(a.word)).Select(a => $"{a.word} is in the dictionary now: drop it from the list"));
    }

    [Theory]
    [InlineData("Toroslar'da yetişen ağaç hangisidir?", null)]
    [InlineData("Toroslarda yetişen ağaç hangisidir?", "Toroslarda: Toroslar'da takes an apostrophe")]
    [InlineData("Anna Karenina'nın yazarı Tolstoy'dur.", null)]
    [InlineData("Annanın soyadı nedir?", "Annanın: Anna'nın takes an apostrophe")]
    [InlineData("Kuzey yarım kürede en uzun gün hangisidir?", null)]
    [InlineData("Kuzey yarım küre'de en uzun gün hangisidir?", "küre'de: an apostrophe after a common word")]
    [InlineData("Toroslu bir Avrupalı, Ankaralı ve Tolstoyca konuşur.", null)]
    [InlineData("1923'te TDK'ye, a'dan z'ye, pH'ı 7'den küçük, 50 km'den yüksek.", null)]
    [InlineData("'Bir varmış, bir yokmuş' diye başlar; \"Hababam Sınıfı\"nda oynar.", null)]
    [InlineData("Aynı gün Kaftan giyen Ay'ın kızı.", null)]
    public void The_apostrophe_stands_after_a_proper_noun_before_its_ending_and_after_nothing_else(string text, string? fault)
    {
        // "Ay" and "Kaf" also begin "Aynı" and "Kaftan", which commonWords lists in lower case;
        // the last case expects no fault for such words even though a name stands at their start.
        var properNouns = new HashSet<string>(StringComparer.Ordinal) { "Toroslar", "Anna", "Tolstoy", "Avrupa", "Ankara", "Toros", "Ay", "Kaf" };
        var commonWords = new HashSet<string>(StringComparer.Ordinal) { "aynı", "kaftan" };
        Assert.Equal(fault is null ? [] : [fault], ApostropheRules.Faults(text, properNouns, commonWords.Contains));
    }

    [Fact]
    public async Task No_clue_breaks_the_apostrophe_rules()
    {
        // The names the table knows: the capitalised allowed words, the capitalised answers, and what stands before an apostrophe.
        var properNouns = Allowed.Value.Select(a => a.word)
            .Concat(Table.Value.Select(p => p.answer))
            .Concat(Table.Value.SelectMany(p => Spelling.Tokens(p.question)).Where(t => t.Contains('\'')).Select(t => t[..t.IndexOf('\'')]))
            .Where(w => w.Length > 1 && char.IsUpper(w[0]))
            .ToHashSet(StringComparer.Ordinal);
        var capitalised = Table.Value.SelectMany(p => Spelling.Tokens(p.question)).Where(t => char.IsUpper(t[0])).Select(t => t.ToLower(Turkish));
        // The predicate below answers true for whatever is missing from this set, so a word that
        // was never looked up also counts as common.
        var notCommon = await Spelling.UnknownAsync(capitalised);
        var faults = Table.Value.SelectMany((p, i) => ApostropheRules.Faults(p.question, properNouns, w => !notCommon.Contains(w)).Select(f => $"{i + 1}: {f}"));
        Assert.Empty(faults);
    }
}
