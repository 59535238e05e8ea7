/*
 * Turns one RaceOutcome into table changes, on the connection and transaction the caller passes
 * in, so they commit or roll back together. Write first reads both accounts' rows, then works out
 * each side's new rating with Elo from that snapshot, updates the accounts if the race counts, and
 * last adds the races row. The Rated list it returns is what RaceRecorder passes on to the
 * standings and to its callback.
 */
using System.Data.Common;
using Halka.Server.Accounts;

namespace Halka.Server.Ratings;

/// <summary>
/// Writes a finished race inside the account writer's transaction: the line of each player's history and, for a race
/// that counts, both ratings moved from their values before it. The rows read are locked until the commit, so two
/// instances finishing races of one player at once each start from the other's result.
/// </summary>
public static class RaceLog
{
    /// <summary>
    /// An account row as it stood before the race, so RatedRaces does not include this one.
    /// </summary>
    private sealed record Standing(int Rating, int RatedRaces, bool Flagged);

    /// <summary>What the race left of its players who are people, in the order of the race.</summary>
    public static IReadOnlyList<Rated> Write(DbConnection connection, DbTransaction transaction, StoreDialect dialect,
        RaceOutcome race, DateTimeOffset now)
    {
        // The loop below leaves this snapshot unchanged, so the second player is rated against the
        // first's old rating. Two new accounts at 1000 with K 40 end at 1020 and 980; a loser set
        // against the winner's new 1020 would land on 981.
        var before = Read(connection, transaction, dialect, race.First.Id, race.Second.Id);
        var rated = new List<Rated>(2);
        foreach (var (player, opponent) in new[] { (race.First, race.Second), (race.Second, race.First) })
        {
            // A bot, or an id with no account row, gets no update and no Rated entry, but the
            // races row still names it.
            if (player.IsBot || !before.TryGetValue(player.Id, out var standing))
                continue;
            var rating = standing.Rating;
            var races = standing.RatedRaces;
            if (!race.Friendly)
            {
                var theirs = opponent.IsBot || !before.TryGetValue(opponent.Id, out var other) ? Elo.Bot : other.Rating;
                // Elo.After picks K from the count before this race: with 19 races behind the
                // player K is 40, with 20 it is 20. Raising races first would end the provisional
                // period one race early.
                rating = Elo.After(rating, races, theirs, race.ScoreOf(player));
                races++;
                Update(connection, transaction, player.Id, rating, races, now);
            }
            // A friendly race passes the values through as read, so an account with friendly races
            // only still has races 0 and is not listed.
            rated.Add(new Rated(player.Id, player.Name, rating, races > 0 && !standing.Flagged));
        }
        Insert(connection, transaction, race, now);
        return rated;
    }

    private static Dictionary<int, Standing> Read(DbConnection connection, DbTransaction transaction,
        StoreDialect dialect, int first, int second)
    {
        using var command = Store.Command(connection, transaction,
            "SELECT id, rating, rated_races, flagged FROM accounts WHERE id IN (@first, @second)" + dialect.LockRows + ";");
        Store.Add(command, "first", first);
        Store.Add(command, "second", second);
        using var reader = command.ExecuteReader();
        var standings = new Dictionary<int, Standing>();
        while (reader.Read())
            standings[reader.GetInt32(0)] = new Standing(reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3) != 0);
        return standings;
    }

    private static void Update(DbConnection connection, DbTransaction transaction, int id, int rating, int races,
        DateTimeOffset now)
    {
        using var command = Store.Command(connection, transaction,
            "UPDATE accounts SET rating = @rating, rated_races = @races, rated_at = @now WHERE id = @id;");
        Store.Add(command, "rating", rating);
        Store.Add(command, "races", races);
        // DatabaseStandings tests rated_at against the start of the week. It is set only for races
        // that count, so a friendly race cannot put a player on the weekly board.
        Store.Add(command, "now", now.UtcDateTime.ToString("O"));
        Store.Add(command, "id", id);
        command.ExecuteNonQuery();
    }

    private static void Insert(DbConnection connection, DbTransaction transaction, RaceOutcome race, DateTimeOffset now)
    {
        using var command = Store.Command(connection, transaction,
            """
            INSERT INTO races (race_id, ended_at, player1_id, player1_name, player1_points,
                               player2_id, player2_name, player2_points, winner_id, friendly)
            VALUES (@race, @ended, @p1, @n1, @s1, @p2, @n2, @s2, @winner, @friendly);
            """);
        Store.Add(command, "race", race.RaceId);
        // Whole Unix seconds here, unlike the text written to accounts.rated_at.
        Store.Add(command, "ended", now.ToUnixTimeSeconds());
        Store.Add(command, "p1", race.First.Id);
        Store.Add(command, "n1", race.First.Name);
        Store.Add(command, "s1", race.First.Points);
        Store.Add(command, "p2", race.Second.Id);
        Store.Add(command, "n2", race.Second.Name);
        Store.Add(command, "s2", race.Second.Points);
        Store.Add(command, "winner", race.WinnerId);
        Store.Add(command, "friendly", race.Friendly ? 1 : 0);
        command.ExecuteNonQuery();
    }
}
