namespace Halka.Server.Ratings;

/// <summary>How a race ended, which decides how it counts.</summary>
public enum RaceEnd
{
    /// <summary>Played out: three points, or the fifth question decided (a draw when the scores are level).</summary>
    Played,

    /// <summary>A player gave up, or stayed away past the reconnect window: a loss for that player.</summary>
    Forfeit,
}
