namespace Halka.Server.Ratings;

/// <summary>
/// Elo with a provisional period: a new account moves fast (K 40 for its first 20 rated races) to find its level,
/// then settles (K 20). One update per finished race, from the two ratings before it.
/// </summary>
public static class Elo
{
    public const int Start = 1000;

    /// <summary>The computer opponent's rating: fixed, so a new player meets an even match.</summary>
    public const int Bot = Start;

    public const int ProvisionalRaces = 20;
    public const int ProvisionalK = 40;
    public const int SettledK = 20;

    /// <summary>The player's rating after a race: <paramref name="score"/> is 1 for a win, ½ for a draw, 0 for a loss.</summary>
    public static int After(int rating, int ratedRaces, int opponentRating, double score)
    {
        var k = ratedRaces < ProvisionalRaces ? ProvisionalK : SettledK;
        return rating + (int)Math.Round(k * (score - Expected(rating, opponentRating)), MidpointRounding.AwayFromZero);
    }

    /// <summary>The share of points a player of <paramref name="rating"/> is expected to take from the opponent.</summary>
    public static double Expected(int rating, int opponentRating) =>
        1 / (1 + Math.Pow(10, (opponentRating - rating) / 400.0));
}
