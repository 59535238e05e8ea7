namespace Halka.Server.Tests.Support;

/// <summary>What a duel's letter set must be for its answer, written out from the game's rules, not from the server's code.</summary>
public static class DealtLetters
{
    public const string Alphabet = "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ";

    /// <summary>Places on the ring by answer length, least and greatest, as a puzzle from number 30 on gets them.</summary>
    public static readonly IReadOnlyDictionary<int, (int Least, int Greatest)> Places = new Dictionary<int, (int, int)>
    {
        [3] = (6, 7), [4] = (8, 9), [5] = (9, 10), [6] = (10, 11), [7] = (10, 12), [8] = (10, 12),
        [9] = (11, 12), [10] = (11, 12), [11] = (11, 12), [12] = (12, 12), [13] = (13, 13), [14] = (14, 14),
    };

    public static void AssertFits(string answer, string letters)
    {
        var upper = Misc.getTurkishUpper(answer);
        var (least, greatest) = Places[upper.Length];
        Assert.InRange(letters.Length, least, greatest);
        var left = letters.ToList();
        foreach (var c in upper)
            Assert.True(left.Remove(c), $"{letters} lacks a {c} of {upper}");
        foreach (var decoy in left)
        {
            Assert.Contains(decoy, Alphabet);
            Assert.DoesNotContain(decoy, upper);
        }
    }
}
