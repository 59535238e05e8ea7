using Halka.Server.Options;
using OpenTelemetry.Metrics;

namespace Halka.Server.Metrics;

/// <summary>
/// The server's meter, always there for dotnet-counters; with --metrics-urls also OpenTelemetry's Prometheus
/// exporter on those addresses alone, with the runtime's own meter (collections, pauses, the thread pool's queue).
/// </summary>
public static class MetricsFeature
{
    public const string Path = "/metrics";
    public const string RuntimeMeter = "System.Runtime";

    /// <summary>Milliseconds: fine below the few ms a result takes on loopback, and 50 ms for the alert on the p99.</summary>
    private static readonly double[] LatencyBounds = { 0.25, 0.5, 1, 2, 3, 5, 10, 25, 50, 100, 250, 500, 1000, 2500 };

    public static void AddMetrics(this IServiceCollection services, ServerOptions options)
    {
        services.AddMetrics();
        services.AddSingleton<ServerMetrics>();
        if (options.MetricsUrls == null)
            return;
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, RuntimeMeter)
            .AddView(ServerMetrics.AnswerLatencyName, new ExplicitBucketHistogramConfiguration { Boundaries = LatencyBounds })
            .AddView(ServerMetrics.CommitTimeName, new ExplicitBucketHistogramConfiguration { Boundaries = LatencyBounds })
            .AddPrometheusExporter());
    }

    /// <summary>Everything but /metrics is refused on the metrics addresses, and /metrics on the others.</summary>
    public static void MapMetrics(this WebApplication app, ServerOptions options)
    {
        if (options.MetricsUrls == null)
            return;
        var ports = ServerOptionsValidation.Split(options.MetricsUrls).Select(u => new Uri(u).Port).ToHashSet();
        app.Use((context, next) =>
        {
            if (ports.Contains(context.Connection.LocalPort) && context.Request.Path != Path)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            return next(context);
        });
        app.UseOpenTelemetryPrometheusScrapingEndpoint(
            context => ports.Contains(context.Connection.LocalPort) && context.Request.Path == Path);
    }
}
