using System.Globalization;
using System.Text.RegularExpressions;
using Halka;
using System.Data.Common;
using Halka.Server.Metrics;
using Microsoft.Extensions.Primitives;

namespace Halka.Server.Accounts;

/// <summary>
/// The account requests of "/vela/action.aspx": register a guest (code 1000) and check in (code 2000).
/// Whatever is malformed or unknown gets "ERROR": a reply of one field, which the game drops without retrying.
/// When the database fails, the answer is HTTP 503, which the game retries a registration on a second later.
/// </summary>
public sealed partial class ActionEndpoint
{
    public const string Path = "/vela/action.aspx";
    public const int RegisterCode = 1000;
    public const int CheckInCode = 2000;
    public const string Refusal = "ERROR";

    private readonly AccountStore accounts;
    private readonly AccountWriter writer;
    private readonly ServerOptions options;
    private readonly ILogger<ActionEndpoint> log;
    private readonly ServerMetrics metrics;
    private readonly FaultLatch readFaults;

    public ActionEndpoint(AccountStore accounts, AccountWriter writer, ServerOptions options, ServerMetrics metrics,
        ILogger<ActionEndpoint> log)
    {
        this.metrics = metrics;
        this.accounts = accounts;
        this.writer = writer;
        this.options = options;
        this.log = log;
        readFaults = new FaultLatch("reading an account for a check-in", log);
    }

    public async Task<IResult> AnswerAsync(IQueryCollection query)
    {
        switch (Misc.DecodeID(Single(query, "p1")))
        {
            case RegisterCode:
                return await RegisterAsync(Single(query, "p2"));
            case CheckInCode:
                return CheckIn(Single(query, "p2"), Single(query, "p3"), Single(query, "p4"));
            default:
                return Results.Text(Refusal);
        }
    }

    /// <summary>True for a registration request, which the per-address limit counts.</summary>
    public static bool IsRegistration(IQueryCollection query) => Misc.DecodeID(Single(query, "p1")) == RegisterCode;

    private async Task<IResult> RegisterAsync(string? guestName)
    {
        if (guestName == null || !GuestName().IsMatch(guestName))
        {
            metrics.Registration("refused");
            return Results.Text(Refusal);
        }
        Registration registration;
        try
        {
            registration = await writer.RegisterAsync(guestName);
        }
        catch (AccountWriteFailed)
        {
            metrics.Registration("failed");
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        metrics.Registration("ok");
        log.LogInformation("registered guest account {Id}", registration.Id);
        return Results.Text("OK;" + registration.Id + ";" + registration.Confirmation);
    }

    private IResult CheckIn(string? encodedId, string? confirmation, string? clientVersion)
    {
        var (outcome, reply) = CheckInReply(encodedId, confirmation, clientVersion);
        metrics.CheckIn(outcome);
        return reply;
    }

    /// <summary>The reply and, for the metrics, its outcome: "ok", "update" (told it must), "refused" or "failed".</summary>
    private (string Outcome, IResult Reply) CheckInReply(string? encodedId, string? confirmation, string? clientVersion)
    {
        var id = Misc.DecodeID(encodedId ?? "");
        if (id <= 0 || confirmation == null)
            return ("refused", Results.Text(Refusal));
        Account? account;
        try
        {
            account = accounts.Verify(id, confirmation);
            readFaults.Worked();
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            readFaults.Failed(e);
            return ("failed", Results.StatusCode(StatusCodes.Status503ServiceUnavailable));
        }
        if (account == null)
            return ("refused", Results.Text(Refusal));
        // The game does not send its version; a later one may send it as "p4".
        var version = options.UnnamedClientVersion;
        if (clientVersion != null && !int.TryParse(clientVersion, NumberStyles.None, CultureInfo.InvariantCulture, out version))
            return ("refused", Results.Text(Refusal));
        // Best effort: a check-in is a read, and succeeds while the disk is full or the database locked.
        writer.Touch(id);
        var must = version < options.MinVersion;
        // The game updates only when told of a newer version than its own, so the minimum counts as released.
        var latest = Math.Max(options.LatestVersion, options.MinVersion);
        return (must ? "update" : "ok", Results.Text("OK;" + latest + ";" + (must ? "MUST" : "NO")));
    }

    private static string? Single(IQueryCollection query, string key) =>
        query.TryGetValue(key, out StringValues values) && values.Count == 1 ? values[0] : null;

    // \z, not $: in .NET $ also matches before a final line feed.
    [GeneratedRegex(@"\AMisafir[0-9]{5}\z")]
    private static partial Regex GuestName();
}
