namespace Halka.Server.Reports;

/// <summary>The reports of one puzzle: its line in the puzzle table, how many gave each reason, and when the last came.</summary>
public sealed record PuzzleReports(int Line, int[] ByReason, DateTime Last)
{
    public int Total => ByReason.Sum();
}
