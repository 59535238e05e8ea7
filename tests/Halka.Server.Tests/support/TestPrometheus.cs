using System.Diagnostics;
using System.Text.Json;

namespace Halka.Server.Tests.Support;

/// <summary>
/// Debian's prometheus on a free loopback port, with a configuration and a data folder of its own that scrape one
/// target every second; killed when disposed. Its HTTP API is how a test reads back what it scraped.
/// </summary>
public sealed class TestPrometheus : IDisposable
{
    public const string Program = "/usr/bin/prometheus";

    /// <summary>How long Prometheus may take to start and to scrape what a test waits for: a bound, not a measure.</summary>
    public static readonly TimeSpan SafetyLimit = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly string folder;
    private readonly HttpClient http;

    private TestPrometheus(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
    }

    public static async Task<TestPrometheus> StartAsync(string target)
    {
        if (!File.Exists(Program))
            throw new InvalidOperationException(
                "this test needs Prometheus: install Debian's prometheus (tools/install-test-deps does)");
        var folder = Directory.CreateTempSubdirectory("halka-prometheus-").FullName;
        var config = Path.Combine(folder, "prometheus.yml");
        await File.WriteAllTextAsync(config, $"""
            global:
              scrape_interval: 1s
            scrape_configs:
              - job_name: halka
                static_configs:
                  - targets: ['{target}']
            """);
        var port = HelperProcess.FreePort();
        var info = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { $"--config.file={config}", $"--storage.tsdb.path={Path.Combine(folder, "data")}",
                     $"--web.listen-address=127.0.0.1:{port}" })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var log = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        HelperProcess.StopWhenTestsEnd($"kill {process.Id} 2>/dev/null; rm -rf {TestPostgres.Quoted(folder)}");
        var prometheus = new TestPrometheus(process, folder, port);
        await prometheus.WaitUntilAsync(async () =>
        {
            if (process.HasExited)
                throw new InvalidOperationException($"prometheus ended at start: {await log}");
            try
            {
                return (await prometheus.http.GetAsync("/-/ready")).IsSuccessStatusCode;
            }
            catch (HttpRequestException)
            {
                return false;
            }
        }, "prometheus to be ready");
        return prometheus;
    }

    /// <summary>The samples of an instant query through /api/v1/query: each series' labels and value.</summary>
    public async Task<IReadOnlyList<(Dictionary<string, string> Labels, double Value)>> QueryAsync(string query)
    {
        var reply = await http.GetStringAsync("/api/v1/query?query=" + Uri.EscapeDataString(query));
        using var json = JsonDocument.Parse(reply);
        Assert.Equal("success", json.RootElement.GetProperty("status").GetString());
        return json.RootElement.GetProperty("data").GetProperty("result").EnumerateArray()
            .Select(r => (
                r.GetProperty("metric").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""),
                double.Parse(r.GetProperty("value")[1].GetString()!, System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
    }

    /// <summary>What Prometheus says of its targets (health, last error), for a failure's message.</summary>
    private async Task<string> TargetsAsync()
    {
        try
        {
            return await http.GetStringAsync("/api/v1/targets");
        }
        catch (HttpRequestException e)
        {
            return $"unknown ({e.Message})";
        }
    }

    /// <summary>Polls <paramref name="condition"/> until it holds, within <see cref="SafetyLimit"/>.</summary>
    public async Task WaitUntilAsync(Func<Task<bool>> condition, string what)
    {
        using var limit = new CancellationTokenSource(SafetyLimit);
        while (!await condition())
        {
            try
            {
                await Task.Delay(200, limit.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"gave up waiting for {what}; the scrape targets: {await TargetsAsync()}");
            }
        }
    }

    public void Dispose()
    {
        http.Dispose();
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
