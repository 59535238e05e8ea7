namespace Halka.Tests.content;

/// <summary>
/// The apostrophe's two rules that a machine can hold: a proper noun's case and possessive endings stand after an
/// apostrophe ("Toroslar'da", not "Toroslarda"), and a common word takes none ("kuzey yarım kürede", not
/// "küre'de"). Derivational endings join a proper noun without one ("Avrupalı"), so they are not looked for, and a
/// capitalised common word is no name with an ending ("Aynı" beside the name "Ay").
/// </summary>
public static class ApostropheRules
{
    private static readonly System.Globalization.CultureInfo Turkish = System.Globalization.CultureInfo.GetCultureInfo("tr-TR");

    /// <summary>Case and possessive endings, with their buffer letters, longest first so each is tried whole.</summary>
    private static readonly string[] Endings =
        "da de ta te dan den tan ten nda nde ndan nden a e ya ye na ne ı i u ü yı yi yu yü nı ni nu nü ın in un ün nın nin nun nün yın yin yun yün la le yla yle daki deki taki teki ndaki ndeki sı si su sü"
            .Split(' ').OrderByDescending(s => s.Length).ToArray();

    /// <summary>Lower-case abbreviations, which take the apostrophe like proper nouns do ("km'den").</summary>
    private static readonly HashSet<string> Abbreviations = new(StringComparer.Ordinal) { "km", "cm", "mm", "kg", "ml", "sn", "dk" };

    /// <summary>
    /// What breaks the rules in <paramref name="text"/>, a word and why; <paramref name="properNouns"/> are the names
    /// known, and <paramref name="isCommonWord"/> tells a word the dictionary has in lower case.
    /// </summary>
    public static IEnumerable<string> Faults(string text, IReadOnlySet<string> properNouns, Func<string, bool> isCommonWord)
    {
        foreach (string token in Spelling.Tokens(text))
        {
            int apostrophe = token.IndexOfAny(['\'', '’']);
            if (apostrophe > 0)
            {
                string stem = token[..apostrophe];
                bool properOrAbbreviated = char.IsUpper(stem[0]) || char.IsDigit(stem[0]) || stem.Length == 1 || stem.Any(char.IsUpper) || Abbreviations.Contains(stem);
                if (!properOrAbbreviated)
                    yield return $"{token}: an apostrophe after a common word";
            }
            else if (char.IsUpper(token[0]) && !properNouns.Contains(token) && !isCommonWord(token.ToLower(Turkish)))
            {
                string? ending = Endings.FirstOrDefault(e => token.Length > e.Length && token.EndsWith(e, StringComparison.Ordinal) && properNouns.Contains(token[..^e.Length]));
                if (ending is not null)
                    yield return $"{token}: {token[..^ending.Length]}'{ending} takes an apostrophe";
            }
        }
    }
}
