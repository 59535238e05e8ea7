using Halka.Server.Accounts;
using Halka.Server.Duel;
using Halka.Server.Puzzles;
using Serilog;
using Serilog.Events;

namespace Halka.Server;

/// <summary>Builds the server: the account requests, the duel WebSocket, the health check, the log and the database.</summary>
public static class ServerApp
{
    public const string DatabaseFile = "accounts.db";
    public const string LogFile = "server.log";

    /// <summary>
    /// <paramref name="args"/> are the command line (--urls, --data-dir, --latest-version, --min-version,
    /// --bot-after, --puzzles); <paramref name="configure"/> lets tests change what the command line cannot.
    /// </summary>
    public static WebApplication Build(string[] args, Action<ServerOptions> configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ReadOptions(builder.Configuration);
        configure?.Invoke(options);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(ServerOptions.DefaultUrls);
        Directory.CreateDirectory(options.DataDir);

        // Request lines carry the confirmations in their query, so the framework's request logs stay out.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddSerilog(new LoggerConfiguration()
            .MinimumLevel.Information()
            .MinimumLevel.Override("Microsoft.AspNetCore", LogEventLevel.Warning)
            .WriteTo.File(Path.Combine(options.DataDir, LogFile))
            .CreateLogger(), dispose: true);

        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.CloseGrace + TimeSpan.FromSeconds(3));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new AccountStore(Path.Combine(options.DataDir, DatabaseFile), options.DatabaseWaitSeconds));
        builder.Services.AddSingleton<AccountWriter>();
        builder.Services.AddHostedService(s => s.GetRequiredService<AccountWriter>());
        builder.Services.AddSingleton(LoadPuzzles(options.PuzzleFile));
        builder.Services.AddSingleton<RaceFactory>();
        builder.Services.AddSingleton<BotPool>();
        builder.Services.AddSingleton<DuelHub>();
        builder.Services.AddSingleton<ActionEndpoint>();
        builder.Services.AddSingleton<DuelEndpoint>();
        builder.Services.AddHostedService<HubTicker>();

        var app = builder.Build();
        var hub = app.Services.GetRequiredService<DuelHub>();
        app.Lifetime.ApplicationStopping.Register(hub.CloseAll);
        app.UseWebSockets();
        app.MapGet("/healthz", () => "ok");
        app.MapGet(ActionEndpoint.Path, (HttpContext context, ActionEndpoint endpoint) =>
            endpoint.AnswerAsync(context.Request.Query));
        app.Map(DuelEndpoint.Path, (HttpContext context, DuelEndpoint endpoint) => endpoint.HandleAsync(context));
        return app;
    }

    private static ServerOptions ReadOptions(IConfiguration config)
    {
        var options = new ServerOptions();
        options.DataDir = config["data-dir"] ?? options.DataDir;
        options.PuzzleFile = config["puzzles"] ?? options.PuzzleFile;
        options.LatestVersion = Number(config, "latest-version", options.LatestVersion);
        options.MinVersion = Number(config, "min-version", options.MinVersion);
        options.BotAfterSeconds = Number(config, "bot-after", options.BotAfterSeconds);
        return options;
    }

    private static int Number(IConfiguration config, string key, int fallback) =>
        config[key] == null ? fallback : int.Parse(config[key], System.Globalization.CultureInfo.InvariantCulture);

    private static double Number(IConfiguration config, string key, double fallback) =>
        config[key] == null ? fallback : double.Parse(config[key], System.Globalization.CultureInfo.InvariantCulture);

    private static PuzzleTable LoadPuzzles(string path) =>
        path.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase)
            ? PuzzleTable.FromTsv(path)
            : PuzzleTable.FromResource(path);
}
