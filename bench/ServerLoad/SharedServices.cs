/*
 * Starts a PostgreSQL cluster and a Redis server for one load run and gives out the addresses to
 * reach them. Start makes the folder, creates and starts the database, then launches Redis, and
 * hands back an object that holds what Dispose needs to undo this. PostgreSQL's commands go
 * through AsPostgres, which switches user when run by root, and then Run, which waits for the
 * command and throws if it fails. Redis is held as a child process, but the database only by its
 * data folder, through which pg_ctl finds it again to stop it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// A PostgreSQL and a Redis of the run's own, on temporary folders and free loopback ports, for the instances that
/// share them; stopped and removed on dispose. As root, PostgreSQL runs as the "postgres" user, since it refuses root.
/// </summary>
public sealed class SharedServices : IDisposable
{
    private readonly string folder;
    private readonly string pgCtl;
    private readonly Process redis;

    private SharedServices(string folder, string pgCtl, Process redis, string database, string redisAddress)
    {
        this.folder = folder;
        this.pgCtl = pgCtl;
        this.redis = redis;
        Database = database;
        Redis = redisAddress;
    }

    public string Database { get; }
    public string Redis { get; }

    private static bool AsRoot => Environment.UserName == "root";

    public static SharedServices Start()
    {
        var folder = Directory.CreateTempSubdirectory("halka-load-services-").FullName;
        // The folder is created for its owner alone, so postgres must own it before initdb can
        // create the data in it.
        if (AsRoot)
            Run("chown", "postgres:", folder);
        // Takes the first version folder listed that has an initdb; with none, First throws.
        var bin = Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
            .First(b => File.Exists(Path.Combine(b, "initdb")));
        var pgCtl = Path.Combine(bin, "pg_ctl");
        var data = Path.Combine(folder, "data");
        var pgPort = FreePort();
        AsPostgres(Path.Combine(bin, "initdb"), "-D", data, "-U", "halka", "--auth=trust", "--no-sync", "--no-instructions");
        // With -w, pg_ctl returns once the server is ready, so only Redis needs the probing below.
        // -k puts the socket in the run's own folder.
        AsPostgres(pgCtl, "-D", data, "-l", Path.Combine(folder, "pg.log"), "-w", "-o",
            $"-p {pgPort} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300", "start");

        // Asked for only now, while PostgreSQL already listens on its port, so the two can't be
        // given the same one.
        var redisPort = FreePort();
        var info = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in new[] { "--port", redisPort.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly",
                     "no", "--dir", folder, "--logfile", Path.Combine(folder, "redis.log") })
            info.ArgumentList.Add(arg);
        var redis = Process.Start(info)!;
        // A started process isn't yet a listening one: each refused connection waits 100 ms, so
        // 100 tries give Redis about 10 seconds.
        for (var i = 0; i < 100; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, redisPort);
                break;
            }
            catch (SocketException)
            {
                Thread.Sleep(100);
            }
        }
        return new SharedServices(folder, pgCtl, redis,
            $"Host=127.0.0.1;Port={pgPort};Username=halka;Database=postgres", $"127.0.0.1:{redisPort}");
    }

    public void Dispose()
    {
        redis.Kill();
        redis.WaitForExit();
        // Both servers must have ended before the folder with their files is deleted; "fast"
        // disconnects clients instead of waiting for them to leave.
        AsPostgres(pgCtl, "-D", Path.Combine(folder, "data"), "-m", "fast", "stop");
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// As root, initdb -D x becomes runuser -u postgres -- initdb -D x; the "--" keeps runuser from
    /// taking the program's options as its own.
    /// </summary>
    private static void AsPostgres(string program, params string[] args) =>
        Run(AsRoot ? "runuser" : program, AsRoot ? new[] { "-u", "postgres", "--", program }.Concat(args).ToArray() : args);

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // What it prints is dropped as it comes, so that neither pipe fills while the other is read.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped so that the server can bind the
        // port itself.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
