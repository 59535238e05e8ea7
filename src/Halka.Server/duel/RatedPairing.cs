namespace Halka.Server.Duel;

/// <summary>
/// Pairs waiting players by rating: the nearest two first, as far as their bands admit. Nearest pairs are neighbours
/// in rating order, so one sort and one pass over the neighbours' gaps find them all.
/// </summary>
public static class RatedPairing
{
    /// <summary>The pairs to start among <paramref name="waiting"/>, each player in one at most, the closest first.</summary>
    public static List<(T First, T Second)> Pairs<T>(IReadOnlyList<T> waiting, Func<T, int> rating, Func<T, long> waitedMs)
    {
        var pairs = new List<(T, T)>();
        if (waiting.Count < 2)
            return pairs;
        var ordered = waiting.OrderBy(rating).ToArray();
        var gaps = new List<(int Gap, int Index)>();
        for (var i = 0; i + 1 < ordered.Length; i++)
            if (RatingBand.Admits(rating(ordered[i]), waitedMs(ordered[i]), rating(ordered[i + 1]), waitedMs(ordered[i + 1])))
                gaps.Add((rating(ordered[i + 1]) - rating(ordered[i]), i));
        gaps.Sort();
        var taken = new bool[ordered.Length];
        foreach (var (_, i) in gaps)
        {
            if (taken[i] || taken[i + 1])
                continue;
            taken[i] = taken[i + 1] = true;
            // The one who waited longer is player 1, as the queue has always dealt.
            var (a, b) = waitedMs(ordered[i]) >= waitedMs(ordered[i + 1]) ? (ordered[i], ordered[i + 1]) : (ordered[i + 1], ordered[i]);
            pairs.Add((a, b));
        }
        return pairs;
    }
}
