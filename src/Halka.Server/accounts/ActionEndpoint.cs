using System.Globalization;
using System.Text.RegularExpressions;
using Halka;
using Microsoft.Extensions.Primitives;

namespace Halka.Server.Accounts;

/// <summary>
/// The account requests of "/vela/action.aspx": register a guest (code 1000) and check in (code 2000).
/// Whatever is malformed or unknown gets "ERROR": a reply of one field, which the game drops without retrying.
/// </summary>
public sealed partial class ActionEndpoint
{
    public const string Path = "/vela/action.aspx";
    public const int RegisterCode = 1000;
    public const int CheckInCode = 2000;
    public const string Refusal = "ERROR";

    private readonly AccountStore accounts;
    private readonly ServerOptions options;
    private readonly ILogger<ActionEndpoint> log;

    public ActionEndpoint(AccountStore accounts, ServerOptions options, ILogger<ActionEndpoint> log)
    {
        this.accounts = accounts;
        this.options = options;
        this.log = log;
    }

    public string Answer(IQueryCollection query)
    {
        switch (Misc.DecodeID(Single(query, "p1")))
        {
            case RegisterCode:
                return Register(Single(query, "p2"));
            case CheckInCode:
                return CheckIn(Single(query, "p2"), Single(query, "p3"), Single(query, "p4"));
            default:
                return Refusal;
        }
    }

    private string Register(string guestName)
    {
        if (guestName == null || !GuestName().IsMatch(guestName))
            return Refusal;
        var registration = accounts.Register(guestName);
        log.LogInformation("registered guest account {Id}", registration.Id);
        return "OK;" + registration.Id + ";" + registration.Confirmation;
    }

    private string CheckIn(string encodedId, string confirmation, string clientVersion)
    {
        var id = Misc.DecodeID(encodedId ?? "");
        if (id <= 0 || confirmation == null || accounts.Verify(id, confirmation) == null)
            return Refusal;
        // The game does not send its version; a later one may send it as "p4".
        var version = options.UnnamedClientVersion;
        if (clientVersion != null && !int.TryParse(clientVersion, NumberStyles.None, CultureInfo.InvariantCulture, out version))
            return Refusal;
        accounts.Touch(id);
        return "OK;" + options.LatestVersion + ";" + (version < options.MinVersion ? "MUST" : "NO");
    }

    private static string Single(IQueryCollection query, string key) =>
        query.TryGetValue(key, out StringValues values) && values.Count == 1 ? values[0] : null;

    // \z, not $: in .NET $ also matches before a final line feed.
    [GeneratedRegex(@"\AMisafir[0-9]{5}\z")]
    private static partial Regex GuestName();
}
