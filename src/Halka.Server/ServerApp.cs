using System.Globalization;
using Halka.Server.Accounts;
using Halka.Server.Duel;
using Halka.Server.Duel.Shared;
using Halka.Server.Puzzles;
using System.Data.Common;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Serilog;
using Serilog.Events;
using StackExchange.Redis;

namespace Halka.Server;

/// <summary>Builds the server: the account requests, the duel WebSocket, the health check, the log and the database.</summary>
public static class ServerApp
{
    public const string DatabaseFile = "accounts.db";
    public const string LogFile = "server.log";
    public const string CertificatePasswordVariable = "HALKA_CERTIFICATE_PASSWORD";

    /// <summary>
    /// Runs the server until it is stopped; a server that cannot start says why in one line, on standard error and,
    /// when it got as far as opening it, in its log, and ends with exit code 1.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (StartupFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        await using (app)
        {
            try
            {
                await app.StartAsync();
            }
            catch (Exception e)
            {
                var line = $"cannot listen: {e.Message}";
                Console.Error.WriteLine(line);
                app.Logger.LogCritical("{Line}", line);
                return 1;
            }
            await app.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>
    /// <paramref name="args"/> are the command line (see the README); <paramref name="configure"/> lets tests change
    /// what the command line cannot. Throws <see cref="StartupFailure"/>, already logged where a log is open.
    /// </summary>
    public static WebApplication Build(string[] args, Action<ServerOptions>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = new ServerOptions();
        var optionError = ReadOptions(builder.Configuration, options);
        configure?.Invoke(options);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(ServerOptions.DefaultUrls);

        DataFolderLock? dataLock = null;
        Serilog.Core.Logger? fileLog = null;
        try
        {
            CreateDataFolder(options.DataDir);
            // Before the log is opened: a second server must not write into the first one's log.
            dataLock = DataFolderLock.Take(options.DataDir);
            fileLog = OpenLog(Path.Combine(options.DataDir, LogFile));
            if (optionError != null)
                throw new StartupFailure(optionError);
            UseCertificate(builder, options);
            var app = Compose(builder, options, dataLock, fileLog);
            return app;
        }
        catch (Exception e)
        {
            var failure = e as StartupFailure ?? new StartupFailure($"cannot start: {e.Message}");
            fileLog?.Fatal("{Line}", failure.Message);
            fileLog?.Dispose();
            dataLock?.Dispose();
            throw failure;
        }
    }

    private static WebApplication Compose(WebApplicationBuilder builder, ServerOptions options,
        DataFolderLock dataLock, Serilog.Core.Logger fileLog)
    {
        // Request lines carry the confirmations in their query, so the framework's request logs stay out.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is told in one line of our own; the host's error for it would add a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.Logging.AddSerilog(fileLog, dispose: true);

        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.CloseGrace + TimeSpan.FromSeconds(3));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(_ => dataLock);
        builder.Services.AddSingleton(OpenDatabase(options));
        builder.Services.AddSingleton(LoadPuzzles(options.PuzzleFile));
        builder.Services.AddSingleton<AccountWriter>();
        builder.Services.AddHostedService(s => s.GetRequiredService<AccountWriter>());
        builder.Services.AddSingleton<RaceFactory>();
        builder.Services.AddSingleton<AnswerFloor>();
        builder.Services.AddSingleton<BotPool>();
        if (options.Redis == null)
            builder.Services.AddSingleton<IDuelHub, DuelHub>();
        else
        {
            builder.Services.AddSingleton(ConnectRedis(options.Redis));
            builder.Services.AddSingleton<IDuelHub, SharedDuelHub>();
        }
        builder.Services.AddSingleton<ActionEndpoint>();
        builder.Services.AddSingleton<DuelEndpoint>();
        builder.Services.AddHostedService<HubTicker>();

        var app = builder.Build();
        // Resolved here so the container owns the lock (and drops it when the server is disposed).
        app.Services.GetRequiredService<DataFolderLock>();
        var hub = Resolve<IDuelHub>(app, options);
        app.Lifetime.ApplicationStopping.Register(hub.CloseAll);
        app.Use(FrameCountingUpgrade.Install);
        app.UseWebSockets();
        app.MapGet("/healthz", () => "ok");
        app.MapGet(ActionEndpoint.Path, (HttpContext context, ActionEndpoint endpoint) =>
            endpoint.AnswerAsync(context.Request.Query));
        app.Map(DuelEndpoint.Path, (HttpContext context, DuelEndpoint endpoint) => endpoint.HandleAsync(context));
        return app;
    }

    /// <summary>Null, or the one line that tells which option is wrong; reported once the log is open.</summary>
    private static string? ReadOptions(IConfiguration config, ServerOptions options)
    {
        options.DataDir = config["data-dir"] ?? options.DataDir;
        options.PuzzleFile = config["puzzles"] ?? options.PuzzleFile;
        options.Database = config["database"] ?? options.Database;
        options.Redis = config["redis"] ?? options.Redis;
        options.RedisPrefix = config["redis-prefix"] ?? options.RedisPrefix;
        options.CertificatePath = config["certificate"] ?? options.CertificatePath;
        options.CertificatePassword = config["certificate-password"]
                                      ?? Environment.GetEnvironmentVariable(CertificatePasswordVariable)
                                      ?? options.CertificatePassword;
        try
        {
            options.LatestVersion = Number(config, "latest-version", options.LatestVersion);
            options.MinVersion = Number(config, "min-version", options.MinVersion);
            options.BotAfterSeconds = Number(config, "bot-after", options.BotAfterSeconds);
            options.QuestionLimit = TimeSpan.FromSeconds(Number(config, "question-limit", options.QuestionLimit.TotalSeconds));
            options.DatabaseWaitSeconds = Number(config, "db-wait", options.DatabaseWaitSeconds);
            options.AnswerFloor = TimeSpan.FromSeconds(
                Number(config, "answer-floor", options.AnswerFloor.TotalSeconds));
            options.AnswerFloorPerLetter = TimeSpan.FromSeconds(
                Number(config, "answer-floor-per-letter", options.AnswerFloorPerLetter.TotalSeconds));
        }
        catch (StartupFailure e)
        {
            return e.Message;
        }
        return null;
    }

    private static int Number(IConfiguration config, string key, int fallback) =>
        config[key] == null ? fallback
        : int.TryParse(config[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value
        : throw new StartupFailure($"the option --{key} needs a whole number, not \"{config[key]}\"");

    private static double Number(IConfiguration config, string key, double fallback) =>
        config[key] == null ? fallback
        : double.TryParse(config[key], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value
        : throw new StartupFailure($"the option --{key} needs a number, not \"{config[key]}\"");

    private static void CreateDataFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupFailure($"cannot create the data folder {path}: {e.Message}");
        }
    }

    private static Serilog.Core.Logger OpenLog(string path)
    {
        try
        {
            return new LoggerConfiguration()
                .MinimumLevel.Information()
                .MinimumLevel.Override("Microsoft.AspNetCore", LogEventLevel.Warning)
                .MinimumLevel.Override("Microsoft.Extensions.Hosting.Internal.Host", LogEventLevel.Fatal)
                .WriteTo.File(path)
                .CreateLogger();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailure($"cannot open the log {path}: {e.Message}");
        }
    }

    private static AccountStore OpenDatabase(ServerOptions options)
    {
        StoreDialect dialect = options.Database == null
            ? new SqliteDialect(Path.Combine(options.DataDir, DatabaseFile), options.DatabaseWaitSeconds)
            : new PostgresDialect(options.Database);
        try
        {
            return new AccountStore(dialect);
        }
        catch (Exception e) when (e is DbException or IOException or TimeoutException)
        {
            throw new StartupFailure($"cannot open the account database {dialect.Where}: {e.Message}");
        }
    }

    /// <summary>Redis must answer at start; later it may come and go, and the hub logs when it does.</summary>
    private static ConnectionMultiplexer ConnectRedis(string address)
    {
        try
        {
            var config = ConfigurationOptions.Parse(address);
            config.AbortOnConnectFail = true;
            config.ConnectTimeout = 5000;
            return ConnectionMultiplexer.Connect(config);
        }
        catch (Exception e) when (e is RedisException or ArgumentException)
        {
            throw new StartupFailure($"cannot reach Redis at {address.Split(',')[0]}: {e.Message}");
        }
    }

    /// <summary>Kestrel serves https addresses (and so wss) with the certificate given; without one it is plain HTTP, as behind a proxy.</summary>
    private static void UseCertificate(WebApplicationBuilder builder, ServerOptions options)
    {
        if (options.CertificatePath == null)
            return;
        X509Certificate2 certificate;
        try
        {
            certificate = X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new StartupFailure($"cannot load the certificate {options.CertificatePath}: {e.Message}");
        }
        builder.WebHost.ConfigureKestrel(k => k.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate));
    }

    private static PuzzleTable LoadPuzzles(string path)
    {
        PuzzleTable table;
        try
        {
            table = path.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase)
                ? PuzzleTable.FromTsv(path)
                : PuzzleTable.FromResource(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupFailure($"cannot read the puzzle table {path}: {e.Message}");
        }
        if (table.Puzzles.Count < Race.Questions)
            throw new StartupFailure(
                $"the puzzle table {path} has {table.Puzzles.Count} usable puzzles; a duel needs {Race.Questions}");
        return table;
    }

    private static T Resolve<T>(WebApplication app, ServerOptions options) where T : notnull
    {
        try
        {
            return app.Services.GetRequiredService<T>();
        }
        catch (DbException e)
        {
            throw new StartupFailure(
                $"cannot read the account database {app.Services.GetRequiredService<AccountStore>().Dialect.Where}: {e.Message}");
        }
    }
}
