using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Halka.Server.Health;

/// <summary>
/// The probes: /healthz/live answers while the process does, /healthz/ready while what the server needs answers
/// too (each feature adds its check), with 503 and the failing part named otherwise. /healthz stays as it always was.
/// </summary>
public static class HealthFeature
{
    public const string LivePath = "/healthz/live";
    public const string ReadyPath = "/healthz/ready";

    public static void AddHealth(this IServiceCollection services, ServerOptions options)
    {
        services.AddHealthChecks();
        services.AddSingleton<ReadinessFaults>();
        services.AddSingleton<IHealthCheckPublisher, ReadinessPublisher>();
        services.Configure<HealthCheckPublisherOptions>(o =>
        {
            o.Delay = TimeSpan.Zero;
            o.Period = options.ReadinessPeriod;
        });
    }

    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", () => "ok");
        app.MapGet(LivePath, () => "ok");
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions { ResponseWriter = WriteAsync });
    }

    /// <summary>"ok", or one line per failing part: "database: failing: …", so a probe's log says what to look at.</summary>
    private static Task WriteAsync(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        if (report.Status == HealthStatus.Healthy)
            return context.Response.WriteAsync("ok");
        var lines = report.Entries.Where(e => e.Value.Status != HealthStatus.Healthy)
            .Select(e => $"{e.Key}: failing: {e.Value.Description ?? e.Value.Exception?.Message}");
        return context.Response.WriteAsync(string.Join('\n', lines) + "\n");
    }
}
