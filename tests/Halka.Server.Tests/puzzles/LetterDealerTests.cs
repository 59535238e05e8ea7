/*
 * Deals letters for answers of different lengths, Turkish letters included, and checks every deal
 * against the rules in DealtLetters.
 */
using Halka.Server.Puzzles;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Puzzles;

public class LetterDealerTests
{
    [Theory]
    [InlineData("Bal")]
    [InlineData("kuzu")]
    [InlineData("Aslan")]
    [InlineData("çiğdem")]
    [InlineData("İstanbul")]
    [InlineData("Etimoloji")]
    [InlineData("Ortaokullar")]
    [InlineData("Kütüphanecilik")]
    [InlineData("abcdefghıj")]
    [InlineData("Sorumluluk")]
    [InlineData("Anayasalaşma")]
    [InlineData("Olağanüstülük")]
    [InlineData("Yedi")]
    public void Every_deal_holds_the_answer_and_foreign_decoys_in_every_allowed_number_of_places(string answer)
    {
        // Seeded with the answer's length, so a failing case repeats with the same deals.
        var random = new Random(answer.Length);
        var deals = Enumerable.Range(0, 300).Select(_ => LetterDealer.Deal(answer, random)).ToList();

        foreach (var letters in deals)
            DealtLetters.AssertFits(answer, letters);
        var (least, greatest) = DealtLetters.Places[answer.Length];
        // Both ends count, hence the + 1; all lengths in the range must turn up within the 300
        // deals.
        Assert.Equal(Enumerable.Range(least, greatest - least + 1), deals.Select(d => d.Length).Distinct().Order());
        // At least one deal must not begin with the answer spelled out, which unshuffled letters
        // would do.
        Assert.Contains(deals, d => !d.StartsWith(Misc.getTurkishUpper(answer)));
    }
}
