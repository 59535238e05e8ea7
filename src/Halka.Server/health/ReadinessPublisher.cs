using Halka.Server.Metrics;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Halka.Server.Health;

/// <summary>
/// Runs the readiness checks in the background (the framework's publisher, every 15 s unless tests shorten it) and hands the outcome to the
/// metrics, so Prometheus can alert on readiness without probing the instance itself.
/// </summary>
public sealed class ReadinessPublisher : IHealthCheckPublisher
{
    private readonly ServerMetrics metrics;

    public ReadinessPublisher(ServerMetrics metrics) => this.metrics = metrics;

    public Task PublishAsync(HealthReport report, CancellationToken cancellationToken)
    {
        metrics.Ready(report.Status == HealthStatus.Healthy);
        return Task.CompletedTask;
    }
}
