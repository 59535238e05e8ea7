using Halka;

namespace Halka.Server.Puzzles;

/// <summary>
/// The letters of a duel question, as the board lays them round the ring: the answer's capitals plus decoys, as many
/// places as a single-player puzzle from number 30 on gets, shuffled.
/// </summary>
public static class LetterDealer
{
    public const string Alphabet = "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ";

    // Least and greatest number of decoys by answer length, as the board's own table has them.
    private static readonly int[] MinDecoys = { 0, 0, 0, 3, 4, 4, 4, 3, 2, 2, 1, 0, 0, 0, 0 };
    private static readonly int[] MaxDecoys = { 0, 0, 0, 4, 5, 5, 5, 5, 4, 3, 2, 1, 0, 0, 0 };

    public static string Deal(string answer, Random random)
    {
        var upper = Misc.getTurkishUpper(answer);
        var length = Math.Min(upper.Length, PuzzleTable.MaxAnswerLength);
        var places = Math.Min(PuzzleTable.MaxAnswerLength,
            upper.Length + random.Next(MinDecoys[length], MaxDecoys[length] + 1));
        var decoys = Alphabet.Where(c => !upper.Contains(c)).ToArray();
        var letters = new char[places];
        for (var i = 0; i < places; i++)
            letters[i] = i < upper.Length ? upper[i] : decoys[random.Next(decoys.Length)];
        random.Shuffle(letters);
        return new string(letters);
    }
}
