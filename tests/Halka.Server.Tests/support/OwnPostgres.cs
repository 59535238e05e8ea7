namespace Halka.Server.Tests.Support;

/// <summary>
/// A PostgreSQL of one test's own, on a temporary folder and a free loopback port, that the test may stop and start
/// again on the same port (the run's shared one must keep running for the others). Stopped when the test ends.
/// </summary>
public sealed class OwnPostgres : IDisposable
{
    private readonly string pgCtl;
    private readonly string dataFolder;
    private readonly string folder;

    private OwnPostgres(string bin, string folder, int port)
    {
        pgCtl = Path.Combine(bin, "pg_ctl");
        this.folder = folder;
        dataFolder = Path.Combine(folder, "data");
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=halka;Database=postgres;Timeout=5";

    public static OwnPostgres Start()
    {
        var bin = TestPostgres.BinFolder();
        var folder = HelperProcess.Folder("halka-own-pg-");
        HelperProcess.Run(Path.Combine(bin, "initdb"), "-D", Path.Combine(folder, "data"), "-U", "halka", "--auth=trust",
            "-E", "UTF8", "--no-sync", "--no-instructions");
        var postgres = new OwnPostgres(bin, folder, HelperProcess.FreePort());
        var stop = string.Join(' ', HelperProcess.Info(postgres.pgCtl, "-D", postgres.dataFolder, "-m", "immediate", "stop")
            .ArgumentList.Prepend(HelperProcess.AsRoot ? "runuser" : postgres.pgCtl).Select(TestPostgres.Quoted));
        HelperProcess.StopWhenTestsEnd($"{stop} >/dev/null 2>&1; rm -rf {TestPostgres.Quoted(folder)}");
        postgres.Resume();
        return postgres;
    }

    /// <summary>Starts it (again) on its port, and returns once it takes connections.</summary>
    public void Resume() =>
        HelperProcess.Run(pgCtl, "-D", dataFolder, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "-o",
            $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start");

    /// <summary>Stops it at once, as a crash would: open connections are cut.</summary>
    public void Halt() => HelperProcess.Run(pgCtl, "-D", dataFolder, "-m", "immediate", "-w", "stop");

    public void Dispose()
    {
        try
        {
            Halt();
        }
        catch (InvalidOperationException)
        {
            // Already stopped by the test.
        }
    }
}
