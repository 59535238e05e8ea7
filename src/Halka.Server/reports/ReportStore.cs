/*
 * Stores question reports and sums them up, opening a connection of its own for each call. Add
 * serves ReportEndpoint and leaves it to the table's unique key to detect a repeated report.
 * Summary serves ReportsCommand and does its counting and ordering in SQL.
 */
using System.Data.Common;
using System.Globalization;
using Halka.Server.Accounts;

namespace Halka.Server.Reports;

/// <summary>The question reports, in the account database's "reports" table: one per account and puzzle, kept by a unique key.</summary>
public sealed class ReportStore
{
    private readonly AccountStore accounts;

    public ReportStore(AccountStore accounts) => this.accounts = accounts;

    /// <summary>Stores a report; false when this account has reported this puzzle already.</summary>
    public bool Add(int accountId, int line, int reason, int version, DateTime now)
    {
        using var connection = accounts.Open();
        using var command = Store.Command(connection, null,
            """
            INSERT INTO reports (account_id, puzzle_line, reason, version, created_at)
            VALUES (@account, @line, @reason, @version, @now);
            """);
        Store.Add(command, "account", accountId);
        Store.Add(command, "line", line);
        Store.Add(command, "reason", reason);
        Store.Add(command, "version", version);
        // UTC in the fixed-width round-trip format sorts as text in order of time, which Summary's
        // MAX and ORDER BY on this column need.
        Store.Add(command, "now", now.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        try
        {
            // The insert is itself the duplicate check. Looking for a row first would let two
            // simultaneous requests both find none. Database errors other than the unique
            // violation go on to the caller, which answers 503.
            command.ExecuteNonQuery();
            return true;
        }
        catch (DbException e) when (accounts.Dialect.IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>Every reported puzzle with its counts by reason, the most recently reported first.</summary>
    public IReadOnlyList<PuzzleReports> Summary()
    {
        // The literals 1 to 3 are ReportReason's codes, and their sums fill ByReason in that
        // order, code 1 at index 0. A new code needs its own SUM, a place in counts, and an entry
        // in both Names and Keys.
        using var connection = accounts.Open();
        using var command = Store.Command(connection, null,
            """
            SELECT puzzle_line,
                   SUM(CASE WHEN reason = 1 THEN 1 ELSE 0 END),
                   SUM(CASE WHEN reason = 2 THEN 1 ELSE 0 END),
                   SUM(CASE WHEN reason = 3 THEN 1 ELSE 0 END),
                   MAX(created_at)
            FROM reports
            GROUP BY puzzle_line
            ORDER BY MAX(created_at) DESC, puzzle_line;
            """);
        using var reader = command.ExecuteReader();
        var list = new List<PuzzleReports>();
        while (reader.Read())
        {
            // The type a SUM comes back as depends on the database, so the value is converted
            // rather than read with GetInt32.
            var counts = new[] { Convert.ToInt32(reader.GetValue(1)), Convert.ToInt32(reader.GetValue(2)), Convert.ToInt32(reader.GetValue(3)) };
            // These styles keep the result in UTC; a plain Parse would turn it into the server's
            // local time.
            var last = DateTime.Parse(reader.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            list.Add(new PuzzleReports(reader.GetInt32(0), counts, last));
        }
        return list;
    }
}
