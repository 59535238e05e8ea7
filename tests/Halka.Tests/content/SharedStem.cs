using System.Globalization;

namespace Halka.Tests.content;

/// <summary>
/// Finds a clue word that shares the answer's stem, which the plain "word starts with the answer" check misses:
/// "başı" for cumhurbaşkanı, "Türk" for turkuaz, "deniz" inside "Akdeniz" for deniz.
/// </summary>
public static class SharedStem
{
    private static readonly CultureInfo Turkish = CultureInfo.GetCultureInfo("tr-TR");

    /// <summary>
    /// The folded forms: loanwords drop the dots and hooks ("turkuaz" from "Türk"), and ç, ğ stand beside c, g at a
    /// stem's end ("ağacı", "köpeği"). Dotless ı stays apart from i, or "kıta" would meet "kitap".
    /// </summary>
    private static readonly Dictionary<char, char> Folds = new()
    {
        ['ç'] = 'c', ['ğ'] = 'g', ['ö'] = 'o', ['ş'] = 's', ['ü'] = 'u', ['â'] = 'a', ['î'] = 'i', ['û'] = 'u',
    };

    /// <summary>Case, possessive and derivational endings common in clues, longest first so each strips whole.</summary>
    private static readonly string[] Suffixes =
        "ı i u ü sı si su sü ın in un ün nın nin nun nün yı yi yu yü a e ya ye da de ta te dan den tan ten ndan nden la le lar ler ları leri lı li lu lü lık lik luk lük sız siz suz süz dır dir dur dür tır tir tur tür nda nde na ne ki deki daki"
            .Split(' ').Select(Fold).Distinct().OrderByDescending(s => s.Length).ToArray();

    /// <summary>A stem ending in a softened consonant stands for the hard one of the dictionary form.</summary>
    private static readonly Dictionary<char, char> Hardened = new() { ['g'] = 'k', ['b'] = 'p', ['d'] = 't' };

    private const int ShortestStem = 3;
    private const int ShortestInnerStem = 4;

    public static string Fold(string s) =>
        new(s.ToLower(Turkish).Select(c => Folds.GetValueOrDefault(c, c)).ToArray());

    /// <summary>
    /// The clue's words, folded. What follows an apostrophe is a suffix of a proper noun, not a word of its own, so
    /// "Anna'nın" gives "anna" and no "nın".
    /// </summary>
    public static IEnumerable<string> ClueWords(string question) =>
        Fold(question)
            .Split(' ', ',', '.', '?', '!', ':', ';', '"', '(', ')', '-', '/', '…')
            .Select(w => w.Split('\'', '’')[0])
            .Where(w => w.Length > 0);

    /// <summary>The clue words, folded, that share the answer's stem.</summary>
    public static IEnumerable<string> Matches(string question, string answer)
    {
        string folded = Fold(answer);
        string[] targets = Parts(folded).ToArray();
        string inner = InnerStem(folded);
        return ClueWords(question).Where(word =>
            Stems(word).Any(stem => stem.Length >= ShortestStem && targets.Any(t => t.StartsWith(stem, StringComparison.Ordinal)))
            || (inner.Length >= ShortestInnerStem && word.IndexOf(inner, 1, StringComparison.Ordinal) > 0));
    }

    /// <summary>
    /// The answer and every tail of it that could be the head of a compound (cumhur+başkanı gives "başkanı",
    /// ak+deniz gives "deniz"): a part after at least two letters and of at least three.
    /// </summary>
    private static IEnumerable<string> Parts(string answer)
    {
        yield return answer;
        for (int start = 2; answer.Length - start >= 3; start++)
        {
            yield return answer[start..];
        }
    }

    /// <summary>The answer less a last vowel or a last consonant that softens, the part a longer word keeps.</summary>
    private static string InnerStem(string answer) =>
        answer.Length >= 5 && "aeıioucpkt".Contains(answer[^1]) ? answer[..^1] : answer;

    /// <summary>The word itself and the word less one known ending, each also with its softened end hardened.</summary>
    private static IEnumerable<string> Stems(string word)
    {
        var stems = new HashSet<string> { word };
        foreach (string suffix in Suffixes)
        {
            if (word.EndsWith(suffix, StringComparison.Ordinal) && word.Length - suffix.Length >= ShortestStem)
            {
                stems.Add(word[..^suffix.Length]);
            }
        }
        foreach (string stem in stems.ToArray())
        {
            if (Hardened.TryGetValue(stem[^1], out char hard))
            {
                stems.Add(stem[..^1] + hard);
            }
        }
        return stems;
    }
}
