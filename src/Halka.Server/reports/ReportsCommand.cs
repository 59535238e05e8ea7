/*
 * Runs the console listing of question reports: Run parses the options, Dialect chooses the
 * database, ReportStore.Summary does the reading, and one of two writers prints the result. The
 * listing goes to output and messages about failures to error, so a redirected listing holds data
 * only. The whole summary is read before the first line is printed, so a failed read leaves no
 * partial listing.
 */
using System.Data.Common;
using System.Globalization;
using Halka.Server.Accounts;

namespace Halka.Server.Reports;

/// <summary>
/// "Halka.Server reports [--data-dir DIR | --database CS] [--format text|tsv]": lists the question reports grouped by
/// puzzle, newest first, for the people who keep the puzzle table. Exit codes: 0 listed, 1 the database cannot be
/// read, 2 a wrong option.
/// </summary>
public static class ReportsCommand
{
    public const string Name = "reports";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? dataDir = null;
        string? database = null;
        var format = "text";
        for (var i = 0; i < args.Length; i++)
        {
            // Each option takes one value. For a last argument without one this is null, no
            // guarded case matches, and the default branch reports it as a wrong option.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data-dir" when value != null:
                    dataDir = value;
                    break;
                case "--database" when value != null:
                    database = value;
                    break;
                case "--format" when value is "text" or "tsv":
                    format = value;
                    break;
                default:
                    error.WriteLine($"reports: {args[i]} is not an option here (--data-dir DIR | --database CONNECTION, --format text|tsv)");
                    return ServerApp.UsageExitCode;
            }
            // Steps over the value just used; the loop's own i++ then reaches the next option. For
            // "--format tsv" i goes from 0 to 2.
            i++;
        }
        if (dataDir != null && database != null)
        {
            error.WriteLine("reports: give --data-dir or --database, not both");
            return ServerApp.UsageExitCode;
        }
        IReadOnlyList<PuzzleReports> summary;
        try
        {
            // Dialect is called inside the try so that its IOException for a missing file also
            // ends in exit code 1.
            summary = new ReportStore(new AccountStore(Dialect(dataDir, database))).Summary();
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException or ArgumentException)
        {
            error.WriteLine($"reports: cannot read the reports: {e.Message}");
            return 1;
        }
        if (format == "tsv")
            WriteTsv(summary, output);
        else
            WriteText(summary, output);
        return 0;
    }

    /// <summary>
    /// A connection string selects PostgreSQL; otherwise the SQLite file in the given or default
    /// data folder is used.
    /// </summary>
    private static StoreDialect Dialect(string? dataDir, string? database)
    {
        if (database != null)
            return new PostgresDialect(database);
        var folder = dataDir ?? new ServerOptions().DataDir;
        var path = Path.Combine(folder, ServerApp.DatabaseFile);
        // Reading must not leave an empty database behind where there was none.
        if (!File.Exists(path))
            throw new IOException($"there is no account database at {path}");
        return new SqliteDialect(path, new ServerOptions().DatabaseWaitSeconds);
    }

    private static void WriteTsv(IReadOnlyList<PuzzleReports> summary, TextWriter output)
    {
        output.WriteLine(string.Join('\t', new[] { "line", "reports" }.Concat(ReportReason.Keys).Append("last")));
        foreach (var p in summary)
            output.WriteLine(string.Join('\t', new[] { Number(p.Line), Number(p.Total) }.Concat(p.ByReason.Select(Number)).Append(Time(p.Last))));
    }

    private static void WriteText(IReadOnlyList<PuzzleReports> summary, TextWriter output)
    {
        if (summary.Count == 0)
        {
            output.WriteLine("no reports");
            return;
        }
        foreach (var p in summary)
        {
            output.WriteLine($"line {Number(p.Line)}: {Number(p.Total)} report{(p.Total == 1 ? "" : "s")}, last {Time(p.Last)}");
            // Names and ByReason share their index, code minus one. Reasons nobody gave are left
            // out here, while the tsv form prints their zeros to keep its columns.
            for (var r = 0; r < ReportReason.Names.Count; r++)
                if (p.ByReason[r] > 0)
                    output.WriteLine($"  {ReportReason.Names[r],-20} {Number(p.ByReason[r])}");
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Only appends the label without converting, so it relies on Summary returning UTC times.
    /// </summary>
    private static string Time(DateTime t) => t.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
}
