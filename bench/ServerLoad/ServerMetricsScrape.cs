using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The duel server's own view of a run, read from its /metrics before and after play (--server-metrics): its
/// collections and their pause time during play, and its answer-to-result histogram (read to sent, inside the
/// server), so a slow round tells the server's time from the kernel's and the generator's.
/// </summary>
public sealed class ServerMetricsScrape
{
    private static readonly HttpClient Http = new();

    private ServerMetricsScrape(Dictionary<string, double> values) => Values = values;

    public Dictionary<string, double> Values { get; }

    /// <summary>A free loopback address for a server's --metrics-urls.</summary>
    public static string FreeUrl()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
    }

    public static async Task<ServerMetricsScrape> ReadAsync(string url)
    {
        var text = await Http.GetStringAsync(url + "/metrics");
        var values = new Dictionary<string, double>();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            var space = line.LastIndexOf(' ');
            if (space > 0 && double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                values[line[..space]] = value;
        }
        return new ServerMetricsScrape(values);
    }

    /// <summary>The sum of every series of <paramref name="name"/> (with <paramref name="label"/>), less the same before.</summary>
    public double Since(ServerMetricsScrape before, string name, string label = "") => Sum(name, label) - before.Sum(name, label);

    public double Sum(string name, string label = "") =>
        Values.Where(v => v.Key.StartsWith(name + "{", StringComparison.Ordinal) && v.Key.Contains(label, StringComparison.Ordinal))
            .Sum(v => v.Value);

    /// <summary>
    /// The bucket bound under which <paramref name="p"/> % of the answers of play were sent, from the cumulative
    /// buckets of the answer-to-result histogram.
    /// </summary>
    public double AnswerPercentile(ServerMetricsScrape before, double p)
    {
        const string bucket = "halka_duel_answer_latency_milliseconds_bucket{";
        var bounds = Values.Keys.Where(k => k.StartsWith(bucket, StringComparison.Ordinal))
            .Select(k => (Key: k, Bound: Bound(k))).OrderBy(b => b.Bound).ToList();
        double Count(string key) => Values[key] - before.Values.GetValueOrDefault(key);
        var total = bounds.Count == 0 ? 0 : Count(bounds[^1].Key);
        foreach (var (key, bound) in bounds)
            if (total > 0 && Count(key) >= p / 100 * total)
                return bound;
        return double.NaN;
    }

    private static double Bound(string key)
    {
        var at = key.IndexOf("le=\"", StringComparison.Ordinal) + 4;
        var text = key[at..key.IndexOf('"', at)];
        return text == "+Inf" ? double.PositiveInfinity : double.Parse(text, CultureInfo.InvariantCulture);
    }
}
