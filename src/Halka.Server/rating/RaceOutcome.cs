namespace Halka.Server.Ratings;

/// <summary>
/// A finished race as it is written once: both players (a bot among them, perhaps), their points, the winner (0 for a
/// draw) and whether it was a friend duel, which does not move ratings.
/// </summary>
public sealed record RaceOutcome(
    int RaceId,
    RacePlayer First,
    RacePlayer Second,
    int WinnerId,
    bool Friendly)
{
    /// <summary>The points a player takes for the rating: 1 for its win, ½ for a draw, 0 for a loss.</summary>
    public double ScoreOf(RacePlayer player) => WinnerId == 0 ? 0.5 : WinnerId == player.Id ? 1 : 0;

    /// <summary>The winner of a race played out, from the players' points: 0 when they are level.</summary>
    public static int WinnerByPoints(RacePlayer first, RacePlayer second) =>
        first.Points > second.Points ? first.Id : second.Points > first.Points ? second.Id : 0;
}
