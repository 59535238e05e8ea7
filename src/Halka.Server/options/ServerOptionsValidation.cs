/*
 * Checks bound options for values that convert but cannot work, and gathers the failures in a list
 * instead of stopping at the first. OptionBinding calls it after all sources are merged and throws
 * only the first failure, so the order of the checks decides which message the user sees. Split is
 * shared with MetricsFeature, so both read a list of addresses alike.
 */
using Microsoft.Extensions.Options;

namespace Halka.Server.Options;

/// <summary>The values the server cannot run with, each failure naming its option as the command line does.</summary>
public sealed class ServerOptionsValidation : IValidateOptions<ServerOptions>
{
    public ValidateOptionsResult Validate(string? name, ServerOptions options)
    {
        var failures = new List<string>();
        void AtLeast(double value, double least, string option)
        {
            // NaN needs its own test: it compares false with everything, so "value < least" alone
            // would let it through.
            if (value < least || double.IsNaN(value))
                failures.Add($"the option {option} must be {least} or more, not {value}");
        }
        AtLeast(options.LatestVersion, 1, "--latest-version");
        AtLeast(options.MinVersion, 0, "--min-version");
        // Zero is allowed because it switches bots off; the connect and register limits below use
        // it the same way.
        AtLeast(options.BotAfterSeconds, 0, "--bot-after");
        AtLeast(options.QuestionLimitSeconds, 1, "--question-limit");
        AtLeast(options.DatabaseWaitSeconds, 0, "--db-wait");
        AtLeast(options.AnswerFloorSeconds, 0, "--answer-floor");
        AtLeast(options.AnswerFloorPerLetterSeconds, 0, "--answer-floor-per-letter");
        AtLeast(options.ConnectLimit, 0, "--connect-limit");
        AtLeast(options.RegisterLimit, 0, "--register-limit");
        // AddressLimits parses with the same method and skips its proxy setup when that fails, so
        // a bad value has to stop the start here.
        if (options.TrustProxy != null && !TrustedProxies.TryParse(options.TrustProxy, out _))
            failures.Add($"the option --trust-proxy needs loopback or IP addresses and networks separated by commas, not \"{options.TrustProxy}\"");
        if (string.IsNullOrWhiteSpace(options.DataDir))
            failures.Add("the option --data-dir needs a folder");
        // Without --metrics-urls the split gives an empty array and nothing is checked.
        foreach (var url in Split(options.MetricsUrls))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.Port <= 0
                || !url.Contains($":{uri.Port}", StringComparison.Ordinal))
                failures.Add($"the option --metrics-urls needs http addresses with a port each, not \"{url}\"");
            else if (Split(options.Urls).Any(u => Uri.TryCreate(u, UriKind.Absolute, out var other) && other.Port == uri.Port))
                failures.Add($"the option --metrics-urls needs a port of its own, not one of --urls: \"{url}\"");
        }
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }

    public static string[] Split(string? urls) =>
        (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
