namespace Halka.Bench.Frames;

/// <summary>Per-round measurements of one case and of its baseline, taken in turns, and the ratios between them.</summary>
public sealed class Figures
{
    private readonly List<double> game = new();
    private readonly List<double> baseline = new();

    public void Add(double gameValue, double baselineValue)
    {
        game.Add(gameValue);
        baseline.Add(baselineValue);
    }

    public double GameMedian => Median(game);
    public double GameMean => game.Count == 0 ? double.NaN : game.Average();
    public double BaselineMean => baseline.Count == 0 ? double.NaN : baseline.Average();
    public double BaselineMedian => Median(baseline);

    /// <summary>The median of the per-round ratios, and their lowest and highest.</summary>
    public (double median, double low, double high) Ratio()
    {
        var ratios = game.Zip(baseline, (g, b) => b == 0 ? double.NaN : g / b).Where(r => !double.IsNaN(r)).ToList();
        return ratios.Count == 0 ? (double.NaN, double.NaN, double.NaN) : (Median(ratios), ratios.Min(), ratios.Max());
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
