using Halka.Server.Accounts;
using Halka.Server.Duel;
using Halka.Server.Health;
using Halka.Server.Limits;
using Halka.Server.Logging;
using Halka.Server.Metrics;
using Halka.Server.Options;
using Halka.Server.Ratings;
using Halka.Server.Reports;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;

namespace Halka.Server;

/// <summary>Builds the server: its options, data folder, log and certificate, then the features listed in <see cref="Compose"/>.</summary>
public static class ServerApp
{
    public const string DatabaseFile = "accounts.db";
    public const string LogFile = "server.log";
    public const string CertificatePasswordVariable = "HALKA_CERTIFICATE_PASSWORD";
    public const int UsageExitCode = 2;

    /// <summary>
    /// Runs the server until it is stopped. --help prints the options and exits 0 before anything is touched; a
    /// wrong option is one line on standard error and exit code 2, also before anything is touched; a server that
    /// cannot start says why in one line, on standard error and, when it got as far as opening it, in its log, and
    /// ends with exit code 1.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length > 0 && args[0] == ReportsCommand.Name)
            return ReportsCommand.Run(args[1..], Console.Out, Console.Error);
        if (CommandLine.AsksForHelp(args))
        {
            Console.Out.Write(OptionTable.Usage());
            return 0;
        }
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (OptionError e)
        {
            Console.Error.WriteLine(e.Message);
            return UsageExitCode;
        }
        catch (StartupFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var exitCode = 0;
        try
        {
            await app.StartAsync();
        }
        catch (Exception e)
        {
            var line = $"cannot listen: {e.Message}";
            Console.Error.WriteLine(line);
            app.Logger.LogCritical("{Line}", line);
            exitCode = 1;
        }
        if (exitCode == 0)
            await app.WaitForShutdownAsync();
        try
        {
            await app.DisposeAsync();
        }
        catch (IOException e)
        {
            // The log's last lines did not reach a full disk; the server itself has stopped as it should.
            Console.Error.WriteLine($"cannot finish the log: {e.Message}");
        }
        return exitCode;
    }

    /// <summary>
    /// <paramref name="args"/> are the command line (see the README); <paramref name="configure"/> lets tests change
    /// what the command line cannot, and <paramref name="time"/> gives them a clock of their own (the system's
    /// otherwise) for every duel timing and account time stamp. Throws <see cref="OptionError"/> before anything is touched, and
    /// <see cref="StartupFailure"/>, already logged where a log is open.
    /// </summary>
    public static WebApplication Build(string[] args, Action<ServerOptions>? configure = null, TimeProvider? time = null)
    {
        CommandLine.Check(args);
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddCommandLine(args, OptionTable.Mappings());
        var options = OptionBinding.Bind(builder.Configuration, configure);
        builder.WebHost.UseUrls(string.Join(';', new[] { options.Urls, options.MetricsUrls }.OfType<string>()));

        DataFolderLock? dataLock = null;
        Serilog.Core.Logger? fileLog = null;
        var database = Path.Combine(options.DataDir, DatabaseFile);
        var databaseWasThere = File.Exists(database);
        try
        {
            CreateDataFolder(options.DataDir);
            // Before the log is opened: a second server must not write into the first one's log.
            dataLock = DataFolderLock.Take(options.DataDir);
            fileLog = OpenLog(Path.Combine(options.DataDir, LogFile));
            UseCertificate(builder, options);
            return Compose(builder, options, time ?? TimeProvider.System, dataLock, fileLog);
        }
        catch (Exception e)
        {
            var failure = e as StartupFailure ?? new StartupFailure($"cannot start: {e.Message}");
            fileLog?.Fatal("{Line}", failure.Message);
            CloseLog(fileLog);
            if (options.Database == null && !databaseWasThere)
                RemoveNewDatabase(database);
            dataLock?.Dispose();
            throw failure;
        }
    }

    private static WebApplication Compose(WebApplicationBuilder builder, ServerOptions options, TimeProvider time,
        DataFolderLock dataLock, Serilog.Core.Logger fileLog)
    {
        // Request lines carry the confirmations in their query, so the framework's request logs stay out.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is told in one line of our own; the host's error for it would add a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // The request diagnostics log nothing at Warning or above; heard at all, they make a log scope and an activity
        // for every request.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // The file log takes the same levels as these filters and its own overrides give.
        builder.Logging.AddProvider(new ScopelessLoggerProvider(new SerilogLoggerProvider(fileLog, dispose: true)));

        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.CloseGrace + TimeSpan.FromSeconds(3));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(time);
        builder.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options));
        builder.Services.AddSingleton(_ => dataLock);
        builder.Services.AddHealth(options);
        builder.Services.AddMetrics(options);
        builder.Services.AddAccounts(options);
        builder.Services.AddDuel(options);
        builder.Services.AddReports();
        builder.Services.AddRanks(options);
        builder.Services.AddAddressLimits(options);

        var app = builder.Build();
        // Resolved here so the container owns the lock (and drops it when the server is disposed).
        app.Services.GetRequiredService<DataFolderLock>();
        app.UseAddressLimits(options);
        app.MapMetrics(options);
        app.MapHealth();
        app.MapAccounts();
        app.MapDuel();
        app.MapReports();
        app.MapRanks();
        return app;
    }

    /// <summary>
    /// Flushes and closes the log. On a full disk its last lines cannot be written; that must not turn the one line
    /// already on standard error into a crash with a stack trace.
    /// </summary>
    private static void CloseLog(Serilog.Core.Logger? log)
    {
        try
        {
            log?.Dispose();
        }
        catch (IOException)
        {
            // The disk is full or gone: what could be written is written.
        }
    }

    /// <summary>
    /// A start that failed after SQLite made the database file leaves it empty or half-migrated, and it holds no
    /// account yet (nothing was served): it goes, with its journal, so the next start begins cleanly.
    /// </summary>
    private static void RemoveNewDatabase(string database)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            try
            {
                File.Delete(database + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next start migrates it as it finds it.
            }
        }
    }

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
}
