/*
 * Builds its texts from a seeded Random, so the same seed and the same order of calls give the
 * same texts again. Next picks a message shape, applies up to three mutations to its fields and
 * sometimes cuts the joined text; NextReply bends account replies in a similar way. Both share one
 * random source, so an added or reordered draw changes the texts that follow.
 */
using System.Text;

namespace Halka.Tests.online;

/// <summary>
/// Texts a broken or hostile server might send: the protocol's own messages cut short, with fields dropped, doubled
/// or swapped for numbers out of range, words, huge or empty texts, letter sets too long, and plain noise.
/// </summary>
public sealed class HostileText
{
    private static readonly string[] Kinds = { "Welcome", "joined", "left", "start", "result", "youwin", "namechanged", "namerejected", "beat" };

    /// <summary>
    /// 2147483648 and -2147483649 lie one step outside the range of int. The full-width and
    /// Arabic-Indic digits pass char.IsDigit, but int.Parse refuses them. A ";" turns one field
    /// into two empty ones once the list is joined.
    /// </summary>
    private static readonly string[] Odd =
    {
        "", " ", "-1", "0", "2147483648", "-2147483649", "99999999999999999999", "x", "NaN", "1e9", "0x1F", "７", "٣",
        "\uFFFD", "\0", "\n", ";", "🙂", new string('A', 15), new string('Ş', 40), "KEDİ", "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ",
    };

    private readonly Random random;

    public HostileText(int seed) => random = new Random(seed);

    /// <summary>A "start" that is whole and valid for player <paramref name="me"/> against <paramref name="opponent"/>.</summary>
    public static string ValidStart(int race, int me, int opponent) =>
        $"start;{race};{me};Ayse;{opponent};Bora;" + string.Join(";",
            new[] { ("KEDİ", "KEDİBCFG"), ("ELMA", "ELMABCDF"), ("ARABA", "ARABACDF"), ("OKUL", "OKULBCDF"), ("DENİZ", "DENİZBCF") }
                .Select((q, i) => $"Soru {i + 1}?;{q.Item1};{q.Item2}"));

    public string Next(int race, int me, int opponent)
    {
        // The upper bound of Random.Next is exclusive, so Next(-1, 2) yields the race before, the
        // right one or the one after.
        string[] fields = random.Next(4) switch
        {
            0 => ValidStart(race + random.Next(-1, 2), me, opponent).Split(';'),
            1 => new[] { "result", (race + random.Next(-1, 2)).ToString() }.Concat(Enumerable.Range(0, 5).Select(_ => Pick(me, opponent))).ToArray(),
            2 => new[] { Kinds[random.Next(Kinds.Length)] },
            _ => Enumerable.Range(0, random.Next(0, 30)).Select(_ => Noise()).ToArray(),
        };
        var list = fields.ToList();
        int mutations = random.Next(0, 4);
        for (int m = 0; m < mutations && list.Count > 0; m++)
        {
            int at = random.Next(list.Count);
            switch (random.Next(5))
            {
                case 0: list.RemoveAt(at); break;
                case 1: list[at] = Odd[random.Next(Odd.Length)]; break;
                case 2: list.Insert(at, list[at]); break;
                // One character repeated up to 2999 times; it can be the separator itself, which
                // then makes a long row of empty fields.
                case 3: list[at] = new string((char)random.Next(32, 0x2FFF), random.Next(1, 3000)); break;
                // Drops this field and the rest. At index 0 that empties the list, and the loop's
                // count check then prevents a draw from nothing.
                default: list.RemoveRange(at, list.Count - at); break;
            }
        }
        string text = string.Join(";", list);
        // About one text in twenty is cut at a random character; the cut may leave nothing or,
        // thanks to the + 1, the whole text.
        return random.Next(20) == 0 ? text[..random.Next(text.Length + 1)] : text;
    }

    private string Pick(int me, int opponent) => random.Next(4) switch
    {
        0 => me.ToString(),
        1 => opponent.ToString(),
        2 => "0",
        _ => Odd[random.Next(Odd.Length)],
    };

    private string Noise()
    {
        var text = new StringBuilder();
        int length = random.Next(0, 12);
        for (int i = 0; i < length; i++)
        {
            // Any UTF-16 unit from 1 to 0xFFFE can come up, so lone surrogates and extra
            // separators occur.
            text.Append((char)random.Next(1, 0xFFFF));
        }
        return text.ToString();
    }

    /// <summary>A reply of the account service: its good forms, cut, bent and noise.</summary>
    public string NextReply()
    {
        string[] good = { "OK;4711;conf", "OK;2;MUST", "OK;2;NO", "OK;1;NO", "error", "FAIL;1;x" };
        string text = good[random.Next(good.Length)];
        var list = text.Split(';').ToList();
        // Replaces up to two fields; the same one may be hit twice.
        for (int m = random.Next(0, 3); m > 0 && list.Count > 0; m--)
        {
            list[random.Next(list.Count)] = random.Next(2) == 0 ? Odd[random.Next(Odd.Length)] : Noise();
        }
        return random.Next(10) == 0 ? Noise() : string.Join(";", list);
    }
}
