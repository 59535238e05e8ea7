using System.Diagnostics;
using System.Text;

namespace Halka.Tests.content;

/// <summary>
/// Reads a text's words the way a Turkish dictionary checks them, and asks Debian's hunspell-tr, through the
/// hunspell command, which of them it does not know. The command is the dictionary's own reader: the .NET port
/// restores here but rejects plain forms of this dictionary such as "daha" and "alana".
/// </summary>
public static class Spelling
{
    private const string Dictionary = "/usr/share/hunspell/tr_TR";

    /// <summary>
    /// The words to check, in order. A word's suffix after its apostrophe is left out ("Anna'nın" gives "Anna"), and
    /// so is what is not a word of its own: a suffix after a number, a closing quote or a blank ("1923'te",
    /// "Sınıfı\"nda", "...ına"), a suffix named with its hyphen ("-mak"), and a single letter.
    /// </summary>
    public static IEnumerable<string> Words(string text) =>
        Tokens(text).Where(t => char.IsLetter(t[0])).Select(t => t.Split('\'', '’')[0]).Where(stem => stem.Length > 1);

    /// <summary>The whole words of a text, apostrophe and suffix included, for the writing rules.</summary>
    public static IEnumerable<string> Tokens(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (!char.IsLetterOrDigit(text[i]))
            {
                i++;
                continue;
            }
            int start = i;
            while (i < text.Length && (char.IsLetterOrDigit(text[i]) || IsApostrophe(text[i]) && i + 1 < text.Length && char.IsLetter(text[i + 1]) && char.IsLetterOrDigit(text[i - 1])))
                i++;
            if (StandsAlone(text, start))
                yield return text[start..i];
        }
    }

    private static Process StartHunspell(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new InvalidOperationException("hunspell did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the hunspell command is missing: tools/install-test-deps installs it", e);
        }
    }

    private static bool IsApostrophe(char c) => c is '\'' or '’';

    /// <summary>
    /// Whether the word at <paramref name="start"/> begins a word of its own: at the start, after a space or an
    /// opening bracket or quote, or inside a hyphened compound ("mavi-yeşil"); not as a suffix glued to something.
    /// </summary>
    private static bool StandsAlone(string text, int start)
    {
        if (start == 0)
            return true;
        char before = text[start - 1];
        bool afterSpace = start == 1 || char.IsWhiteSpace(text[start - 2]) || text[start - 2] is '(';
        return before switch
        {
            _ when char.IsWhiteSpace(before) => true,
            '(' or '/' => true,
            '"' or '\'' or '“' or '‘' => afterSpace,
            '-' => start >= 2 && char.IsLetter(text[start - 2]),
            _ => false,
        };
    }

    /// <summary>The words among <paramref name="words"/> that the dictionary does not know.</summary>
    public static async Task<HashSet<string>> UnknownAsync(IEnumerable<string> words)
    {
        string[] distinct = words.Distinct(StringComparer.Ordinal).ToArray();
        if (!File.Exists(Dictionary + ".dic"))
            throw new InvalidOperationException($"{Dictionary}.dic is missing: tools/install-test-deps installs hunspell-tr");
        var start = new ProcessStartInfo("hunspell")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        // -l lists the words it does not know, one a line; -i says the input is UTF-8 whatever the locale.
        foreach (string a in new[] { "-d", Dictionary, "-i", "utf-8", "-l" })
            start.ArgumentList.Add(a);
        using Process process = StartHunspell(start);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        foreach (string w in distinct)
            await process.StandardInput.WriteLineAsync(w);
        process.StandardInput.Close();
        string listed = await output;
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"hunspell ended with {process.ExitCode}: {await errors}");
        // The words go in without apostrophes or hyphens, so the command lists each unknown one whole.
        return listed.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
    }
}
