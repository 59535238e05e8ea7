/*
 * Answers leaderboard queries straight from the accounts table and keeps no state of its own
 * besides the store. Each public query opens a connection and builds its SQL through Command,
 * which fills in the board's week condition. TopAsync and NearAsync must order players alike, by
 * rating descending and then id ascending, or a player's rank would differ between them. Both do
 * their work synchronously and return a completed task.
 */
using System.Data.Common;
using Halka.Server.Accounts;
using Halka.Server.Ratings;

namespace Halka.Server.Standings;

/// <summary>
/// The leaderboard read from the accounts themselves: the weekly board lists those who played a rated race this
/// week, by their rating now. Ties go to the older account.
/// </summary>
public sealed class DatabaseStandings : IStandings
{
    /// <summary>
    /// Who may appear on a board, shared by all the queries here so that they count the same
    /// players. The test on name also lets them read it with GetString, which fails on NULL.
    /// </summary>
    private const string ListedWhere = "is_bot = 0 AND flagged = 0 AND rated_races > 0 AND name IS NOT NULL";

    private readonly AccountStore store;

    public DatabaseStandings(AccountStore store) => this.store = store;

    // The accounts are the leaderboard: the race's write has already put the rating there.
    public void Note(Rated player, DateTimeOffset now)
    {
    }

    /// <summary>
    /// Nothing to do: ListedWhere reads the flagged column at each query, and RaceRecorder calls
    /// this only as the follow-up to the write that sets it.
    /// </summary>
    public void Flagged(int accountId, bool flagged)
    {
    }

    public Task<IReadOnlyList<StandingsLine>> TopAsync(string board, DateTimeOffset now)
    {
        using var connection = store.Open();
        // In an interpolated string the doubled braces leave a literal "{week}" for Command to
        // replace.
        using var command = Command(connection, board, now,
            $"SELECT rating, name FROM accounts WHERE {ListedWhere}{{week}} ORDER BY rating DESC, id LIMIT @count;");
        Store.Add(command, "count", StandingsLine.TopCount);
        var lines = new List<StandingsLine>();
        using var reader = command.ExecuteReader();
        // The rank is the position in the result, so players with equal ratings still get
        // different ranks.
        while (reader.Read())
            lines.Add(new StandingsLine(StandingsLine.Top, lines.Count + 1, reader.GetInt32(0), reader.GetString(1)));
        return Task.FromResult<IReadOnlyList<StandingsLine>>(lines);
    }

    /// <summary>Every listed player of <paramref name="board"/>: the accounts as a board in Redis starts from.</summary>
    public IReadOnlyList<(int Id, int Rating, string Name)> Listed(string board, DateTimeOffset now)
    {
        using var connection = store.Open();
        using var command = Command(connection, board, now, $"SELECT id, rating, name FROM accounts WHERE {ListedWhere}{{week}};");
        using var reader = command.ExecuteReader();
        var listed = new List<(int, int, string)>();
        while (reader.Read())
            listed.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
        return listed;
    }

    public Task<IReadOnlyList<StandingsLine>> NearAsync(string board, int accountId, DateTimeOffset now)
    {
        using var connection = store.Open();
        // The listing rule is a selected column, not part of the WHERE, so an unlisted account
        // still returns its rating. COALESCE is needed because such an account may have no name.
        using var own = Command(connection, board, now,
            $"SELECT rating, COALESCE(name, ''), CASE WHEN {ListedWhere}{{week}} THEN 1 ELSE 0 END FROM accounts WHERE id = @id;");
        Store.Add(own, "id", accountId);
        int rating;
        string name;
        bool listed;
        // This reader must be closed before the next queries use the same connection; PostgreSQL's
        // driver allows one open reader at a time.
        using (var reader = own.ExecuteReader())
        {
            // An id with no account gives an empty list, unlike an unlisted account, which gets
            // its own line with rank 0.
            if (!reader.Read())
                return Task.FromResult<IReadOnlyList<StandingsLine>>(Array.Empty<StandingsLine>());
            (rating, name, listed) = (reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2) == 1);
        }
        if (!listed)
            return Task.FromResult<IReadOnlyList<StandingsLine>>(new[] { new StandingsLine(StandingsLine.Me, 0, rating, name) });
        // Who stands before this player, in TopAsync's order. For id 7 at 1200, id 3 at 1200 is
        // above and id 9 at 1200 is below.
        const string Above = "(rating > @rating OR (rating = @rating AND id < @id))";
        var rank = 1 + Convert.ToInt32(Scalar(connection, board, now, $"SELECT COUNT(*) FROM accounts WHERE {ListedWhere}{{week}} AND {Above};", rating, accountId));
        // Sorted from the player upwards, so that LIMIT keeps the nearest ones rather than the top
        // of the board.
        var above = Names(connection, board, now,
            $"SELECT rating, name FROM accounts WHERE {ListedWhere}{{week}} AND {Above} ORDER BY rating, id DESC LIMIT @count;", rating, accountId);
        var below = Names(connection, board, now,
            $"SELECT rating, name FROM accounts WHERE {ListedWhere}{{week}} AND (rating < @rating OR (rating = @rating AND id > @id)) ORDER BY rating DESC, id LIMIT @count;",
            rating, accountId);
        var lines = new List<StandingsLine>();
        // Walks backwards to print the best first. At rank 5 with two above, above[1] gets rank 3
        // and then above[0] rank 4; the players below go on from 6.
        for (var i = above.Count - 1; i >= 0; i--)
            lines.Add(new StandingsLine(StandingsLine.Near, rank - 1 - i, above[i].Rating, above[i].Name));
        lines.Add(new StandingsLine(StandingsLine.Me, rank, rating, name));
        for (var i = 0; i < below.Count; i++)
            lines.Add(new StandingsLine(StandingsLine.Near, rank + 1 + i, below[i].Rating, below[i].Name));
        return Task.FromResult<IReadOnlyList<StandingsLine>>(lines);
    }

    private static object? Scalar(DbConnection connection, string board, DateTimeOffset now, string sql, int rating, int id)
    {
        using var command = Command(connection, board, now, sql);
        Store.Add(command, "rating", rating);
        Store.Add(command, "id", id);
        return command.ExecuteScalar();
    }

    private static List<(int Rating, string Name)> Names(DbConnection connection, string board, DateTimeOffset now,
        string sql, int rating, int id)
    {
        using var command = Command(connection, board, now, sql);
        Store.Add(command, "rating", rating);
        Store.Add(command, "id", id);
        Store.Add(command, "count", Weeks.Neighbours);
        using var reader = command.ExecuteReader();
        var names = new List<(int, string)>();
        while (reader.Read())
            names.Add((reader.GetInt32(0), reader.GetString(1)));
        return names;
    }

    /// <summary>A command whose "{week}" is the weekly board's condition, or nothing for the board of all time.</summary>
    private static DbCommand Command(DbConnection connection, string board, DateTimeOffset now, string sql)
    {
        // Any board name other than Week is treated as the board of all time.
        var weekly = board == StandingsLine.Week;
        var command = Store.Command(connection, null, sql.Replace("{week}", weekly ? " AND rated_at >= @week" : "", StringComparison.Ordinal));
        if (weekly)
            Store.Add(command, "week", Weeks.StartOf(now).ToString("O"));
        return command;
    }
}
