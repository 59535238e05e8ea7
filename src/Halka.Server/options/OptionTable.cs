/*
 * Holds the one list that the command line, its error messages and the help text are all drawn
 * from. CommandLine checks argument names with Named, Mappings turns the rows into configuration
 * keys such as "Server:DataDir", and OptionBinding binds that section into ServerOptions. Usage
 * prints the same rows with their defaults. A new option therefore needs a public property on
 * ServerOptions and a row here, and a range check in ServerOptionsValidation if some values must
 * be refused.
 */
using System.Globalization;

namespace Halka.Server.Options;

/// <summary>Every option the server takes, in the order --help lists them; the defaults are read off a fresh <see cref="ServerOptions"/>.</summary>
public static class OptionTable
{
    /// <summary>The configuration section the command line is bound into.</summary>
    public const string Section = "Server";

    /// <summary>
    /// Kept out of the list because it takes no value and sets no property. CommandLine.Check would
    /// reject it as unknown, so AsksForHelp has to be consulted first.
    /// </summary>
    public const string Help = "--help";

    /// <summary>
    /// The second column must name a public property: Usage and OptionBinding look it up by
    /// reflection and do not expect null. With nameof a rename is followed by the compiler. The
    /// order also decides which option OptionBinding reports when several values fail to convert.
    /// </summary>
    public static readonly IReadOnlyList<ServerOption> All = new ServerOption[]
    {
        new("--urls", nameof(ServerOptions.Urls), "URLS", "where to listen, several separated by ;"),
        new("--metrics-urls", nameof(ServerOptions.MetricsUrls), "URLS",
            "where /metrics answers in Prometheus's text format, apart from --urls (an explicit port each); off without it"),
        new("--data-dir", nameof(ServerOptions.DataDir), "DIR", "the account database accounts.db, the log server.log and the lock"),
        new("--database", nameof(ServerOptions.Database), "CONNECTION",
            "keep the accounts in PostgreSQL (an Npgsql connection string); without it, SQLite in the data folder"),
        new("--redis", nameof(ServerOptions.Redis), "HOST:PORT",
            "share duels with every instance given the same Redis (a StackExchange.Redis configuration)"),
        new("--redis-prefix", nameof(ServerOptions.RedisPrefix), "TEXT", "begins every Redis key and channel"),
        new("--certificate", nameof(ServerOptions.CertificatePath), "FILE", "a PKCS#12 certificate for the https addresses of --urls"),
        new("--certificate-password", nameof(ServerOptions.CertificatePassword), "TEXT",
            $"its password; better in the environment as {ServerApp.CertificatePasswordVariable}"),
        new("--puzzles", nameof(ServerOptions.PuzzleFile), "FILE", "the puzzle table: the game's resource, or a question<TAB>answer .tsv"),
        new("--latest-version", nameof(ServerOptions.LatestVersion), "N", "the newest version of the game, told at every check-in"),
        new("--min-version", nameof(ServerOptions.MinVersion), "N", "clients older than this are told they must update"),
        new("--bot-after", nameof(ServerOptions.BotAfterSeconds), "SECONDS",
            "alone in the queue this long, a player gets the computer opponent; 0 turns bots off"),
        new("--question-limit", nameof(ServerOptions.QuestionLimitSeconds), "SECONDS",
            "a question nobody has answered this long after it opened passes to nobody and the next one opens"),
        new("--db-wait", nameof(ServerOptions.DatabaseWaitSeconds), "SECONDS",
            "how long a database call waits for another process's write lock"),
        new("--answer-floor", nameof(ServerOptions.AnswerFloorSeconds), "SECONDS",
            "the soonest a person can answer after a question opened; sooner answers are ignored"),
        new("--answer-floor-per-letter", nameof(ServerOptions.AnswerFloorPerLetterSeconds), "SECONDS",
            "added to that floor for each letter of the answer"),
        new("--trust-proxy", nameof(ServerOptions.TrustProxy), "ADDRESSES",
            "behind a proxy: take the player's address from X-Forwarded-For, only on requests from these addresses or networks (comma-separated, or loopback)"),
        new("--connect-limit", nameof(ServerOptions.ConnectLimit), "N",
            "duel connections one address may open in a minute; further ones get HTTP 429; 0 turns the limit off"),
        new("--register-limit", nameof(ServerOptions.RegisterLimit), "N",
            "guest registrations one address may make in an hour; further ones get HTTP 429; 0 turns the limit off"),
        new("--report-limit", nameof(ServerOptions.ReportLimit), "N", "question reports one account may send in an hour"),
    };

    /// <summary>For the configuration's command-line source: each option to its key in <see cref="Section"/>.</summary>
    public static Dictionary<string, string> Mappings() =>
        All.ToDictionary(o => o.Name, o => $"{Section}:{o.Property}");

    /// <summary>
    /// The match is exact and case-sensitive, dashes included, so "--Urls" gives null. For
    /// "--urls=x" the caller must cut the name off at the equals sign first, as CommandLine.Check
    /// does.
    /// </summary>
    public static ServerOption? Named(string name) => All.FirstOrDefault(o => o.Name == name);

    /// <summary>What --help prints.</summary>
    public static string Usage()
    {
        // A new instance carries only the built-in defaults, so help shows the same values
        // whatever the configuration or environment holds.
        var defaults = new ServerOptions();
        var lines = new List<string>
        {
            "Halka.Server: the web service and duel server of Harf Halkası.",
            "usage: Halka.Server [--option VALUE]...",
            "       Halka.Server reports [--data-dir DIR | --database CONNECTION] [--format text|tsv]",
            "",
        };
        // The 3 is one space between name and value plus at least two before the help text. The
        // longest row, "--answer-floor-per-letter SECONDS", has 25 + 7 letters, so the width is
        // 35: its 33 characters get two spaces of padding, and "--urls URLS" with 11 gets 24.
        var width = All.Max(o => o.Name.Length + o.Value.Length) + 3;
        foreach (var option in All)
        {
            // Reflection finds the default by the row's property name; a row naming no public
            // property would throw here and break the whole help text.
            var value = typeof(ServerOptions).GetProperty(option.Property)!.GetValue(defaults);
            // The invariant culture prints a fraction as 0.5 even where the system writes 0,5,
            // which is the form the configuration binder reads back.
            var shown = value == null ? "none" : Convert.ToString(value, CultureInfo.InvariantCulture);
            lines.Add($"  {(option.Name + " " + option.Value).PadRight(width)}{option.Help} (default: {shown})");
        }
        // Added by hand since it is not in the list; padded to the same width so its text lines up
        // with the rows above.
        lines.Add($"  {Help.PadRight(width)}print this and exit");
        return string.Join('\n', lines) + "\n";
    }
}
