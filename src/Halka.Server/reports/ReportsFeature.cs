namespace Halka.Server.Reports;

/// <summary>Question reports from the game, kept beside the accounts in the same database.</summary>
public static class ReportsFeature
{
    public static void AddReports(this IServiceCollection services)
    {
        services.AddSingleton<ReportStore>();
        services.AddSingleton<ReportEndpoint>();
    }

    public static void MapReports(this IEndpointRouteBuilder app) =>
        app.MapGet(ReportEndpoint.Path, (HttpContext context, ReportEndpoint endpoint) => endpoint.Answer(context.Request.Query));
}
