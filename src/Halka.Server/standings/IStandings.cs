using Halka.Server.Ratings;

namespace Halka.Server.Standings;

/// <summary>
/// The leaderboard's store: the database's accounts, or sorted sets in Redis when instances share one. Bots, accounts
/// that never played a rated race and accounts flagged for early answers are not listed.
/// </summary>
public interface IStandings
{
    /// <summary>A player's rating after a rated race.</summary>
    void Note(Rated player, DateTimeOffset now);

    /// <summary>An account was flagged for answering like a script (or no longer).</summary>
    void Flagged(int accountId, bool flagged);

    /// <summary>The best <see cref="StandingsLine.TopCount"/> of <paramref name="board"/>, as "top" lines.</summary>
    Task<IReadOnlyList<StandingsLine>> TopAsync(string board, DateTimeOffset now);

    /// <summary>The player's own line ("me", rank 0 when unlisted) among the players just above and below it.</summary>
    Task<IReadOnlyList<StandingsLine>> NearAsync(string board, int accountId, DateTimeOffset now);
}
