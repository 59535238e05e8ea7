using Halka.Server.Ratings;

namespace Halka.Server.Duel;

/// <summary>
/// How far apart two waiting players may be rated to be paired: a band about each player's rating that widens with
/// the time it has waited. Both players' bands must admit the pair, so a newcomer is not handed a player who has
/// waited long for someone far off.
/// </summary>
public static class RatingBand
{
    public const int StartWidth = 100;
    public const int WidthPerSecond = 50;

    public static long WidthAfter(long waitedMs) => StartWidth + WidthPerSecond * Math.Max(0, waitedMs) / 1000;

    public static bool Admits(int rating, long waitedMs, int otherRating, long otherWaitedMs)
    {
        var gap = Math.Abs(rating - otherRating);
        return gap <= WidthAfter(waitedMs) && gap <= WidthAfter(otherWaitedMs);
    }

    /// <summary>A bot's answers take this much of their usual time against a player of <paramref name="rating"/>: quicker against the strong.</summary>
    public static double BotPace(int rating) => Math.Clamp(1 - (rating - Elo.Bot) / 1000.0, 0.6, 1.4);
}
