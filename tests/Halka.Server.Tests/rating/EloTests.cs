using Halka.Server.Duel;
using Halka.Server.Ratings;

namespace Halka.Server.Tests.Rating;

/// <summary>The rating arithmetic and the pairing by rating, without a server.</summary>
public class EloTests
{
    [Theory]
    // rating, rated races, opponent, score → after
    [InlineData(1000, 0, 1000, 1.0, 1020)] // provisional: K 40
    [InlineData(1000, 0, 1000, 0.0, 980)]
    [InlineData(1000, 0, 1000, 0.5, 1000)]
    [InlineData(1000, 19, 1000, 1.0, 1020)] // the 20th race is still provisional
    [InlineData(1000, 20, 1000, 1.0, 1010)] // settled: K 20
    [InlineData(1000, 30, 1400, 1.0, 1018)] // an upset pays more
    [InlineData(1400, 30, 1000, 0.0, 1382)]
    [InlineData(1400, 30, 1000, 1.0, 1402)] // the expected win pays little
    public void A_race_moves_the_rating_by_its_K_and_the_surprise(int rating, int races, int opponent, double score, int after) =>
        Assert.Equal(after, Elo.After(rating, races, opponent, score));

    [Fact]
    public void What_one_player_gains_the_other_loses_when_both_are_settled()
    {
        var (a, b) = (1234, 1111);
        Assert.Equal(a + b, Elo.After(a, 50, b, 1) + Elo.After(b, 50, a, 0));
    }

    public static TheoryData<string, int[], long[], string> Queues => new()
    {
        // ratings of the waiting players, how long each waited (ms), the pairs made (by index, player 1 first)
        { "nearest two of three", new[] { 1000, 1050, 1600 }, new[] { 5L, 0, 5 }, "0-1" },
        { "too far apart at first", new[] { 1000, 1300 }, new[] { 0L, 0 }, "" },
        { "the band widened for both", new[] { 1000, 1300 }, new[] { 4000L, 4000 }, "0-1" },
        { "only one band widened", new[] { 1000, 1300 }, new[] { 60000L, 0 }, "" },
        { "the closest neighbours go first", new[] { 1000, 1090, 1120, 1200 }, new[] { 0L, 0, 0, 0 }, "1-2" },
        { "two pairs at once", new[] { 1500, 1000, 1510, 1020 }, new[] { 0L, 1, 2, 3 }, "2-0,3-1" },
        { "the longer wait is player one", new[] { 1000, 1010 }, new[] { 100L, 900 }, "1-0" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void The_queue_pairs_the_nearest_ratings_both_bands_admit(string what, int[] ratings, long[] waited, string pairs)
    {
        var made = RatedPairing.Pairs(Enumerable.Range(0, ratings.Length).ToList(), i => ratings[i], i => waited[i]);
        Assert.True(pairs == string.Join(',', made.Select(p => $"{p.First}-{p.Second}")), what);
    }
}
