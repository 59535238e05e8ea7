using System.Data.Common;
using System.Globalization;
using System.Threading.RateLimiting;
using Halka;
using Halka.Server.Accounts;
using Halka.Server.Puzzles;
using Microsoft.Extensions.Primitives;

namespace Halka.Server.Reports;

/// <summary>
/// "/vela/report.aspx": a player reports a question. p1 the encoded account id, p2 its confirmation, p3 the puzzle's
/// line in the table (1-based), p4 the reason (1 to 3), p5 the game's version. Replies "OK" (stored), "DUPLICATE"
/// (this account reported this puzzle already) or "ERROR" (malformed, or not a player's account), all of which the
/// game drops; HTTP 429 past the account's limit and 503 while the database fails, which the game sends again later.
/// </summary>
public sealed class ReportEndpoint : IDisposable
{
    public const string Path = "/vela/report.aspx";
    public const string Stored = "OK";
    public const string Duplicate = "DUPLICATE";
    public const string Refusal = "ERROR";

    /// <summary>Longer texts than any the game sends are refused before the database is asked.</summary>
    private const int MaxField = 64;

    private readonly AccountStore accounts;
    private readonly ReportStore reports;
    private readonly int puzzleCount;
    private readonly ILogger<ReportEndpoint> log;
    private readonly PartitionedRateLimiter<int> limiter;

    public ReportEndpoint(AccountStore accounts, ReportStore reports, PuzzleTable puzzles, ServerOptions options,
        ILogger<ReportEndpoint> log)
    {
        this.accounts = accounts;
        this.reports = reports;
        this.log = log;
        // Lines are the game's bank's, which a server's shorter table (one for tests, say) must not cut short.
        puzzleCount = Math.Max(Halka.Puzzles.PUZZLE_COUNT, puzzles.Puzzles.Count);
        limiter = PartitionedRateLimiter.Create<int, int>(account => RateLimitPartition.GetFixedWindowLimiter(account,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.ReportLimit, Window = options.ReportWindow, QueueLimit = 0 }));
    }

    public IResult Answer(IQueryCollection query)
    {
        var id = Misc.DecodeID(Single(query, "p1") ?? "");
        var confirmation = Single(query, "p2");
        if (id <= 0 || confirmation == null
            || !Number(Single(query, "p3"), out var line) || line < 1 || line > puzzleCount
            || !Number(Single(query, "p4"), out var reason) || !ReportReason.IsKnown(reason)
            || !Number(Single(query, "p5"), out var version))
            return Results.Text(Refusal);
        try
        {
            if (accounts.Verify(id, confirmation) == null)
                return Results.Text(Refusal);
            using var lease = limiter.AttemptAcquire(id);
            if (!lease.IsAcquired)
            {
                log.LogWarning("account {Id} is over its report limit", id);
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            }
            if (!reports.Add(id, line, reason, version, DateTime.UtcNow))
                return Results.Text(Duplicate);
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            log.LogError("cannot store a question report: {Message}", e.Message);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        log.LogInformation("account {Id} reported line {Line} (reason {Reason})", id, line, reason);
        return Results.Text(Stored);
    }

    public void Dispose() => limiter.Dispose();

    private static string? Single(IQueryCollection query, string key) =>
        query.TryGetValue(key, out StringValues values) && values.Count == 1 && values[0]!.Length <= MaxField ? values[0] : null;

    private static bool Number(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
