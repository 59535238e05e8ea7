using Npgsql;

namespace Halka.Server.Tests.Support;

/// <summary>
/// One PostgreSQL server for the whole test run, on a temporary data folder and a free loopback port, started on
/// first need and stopped once the test process has ended. Each server under test gets a fresh database of its own.
/// </summary>
public static class TestPostgres
{
    private static readonly Lazy<string> Admin = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The connection string of a new, empty database.</summary>
    public static string NewDatabase()
    {
        var name = "halka_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Admin.Value))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Admin.Value) { Database = name }.ToString();
    }

    /// <summary>Every account row as text, for a server started with <paramref name="storeArgs"/>; none for SQLite.</summary>
    public static IEnumerable<string> Rows(string[] storeArgs)
    {
        if (storeArgs.Length == 0)
            yield break;
        using var connection = new NpgsqlConnection(storeArgs[1]);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT accounts::text FROM accounts;", connection);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            yield return reader.GetString(0);
    }

    private static string Start()
    {
        var bin = BinFolder();
        var pgCtl = Path.Combine(bin, "pg_ctl");
        var folder = HelperProcess.Folder("halka-pg-");
        var dataFolder = Path.Combine(folder, "data");
        HelperProcess.Run(Path.Combine(bin, "initdb"), "-D", dataFolder, "-U", "halka", "--auth=trust", "-E", "UTF8",
            "--no-sync", "--no-instructions");
        for (var attempt = 1; ; attempt++)
        {
            var port = HelperProcess.FreePort();
            try
            {
                HelperProcess.Run(pgCtl, "-D", dataFolder, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "-o",
                    $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300", "start");
                var stop = string.Join(' ', HelperProcess.Info(pgCtl, "-D", dataFolder, "-m", "immediate", "stop")
                    .ArgumentList.Prepend(HelperProcess.AsRoot ? "runuser" : pgCtl).Select(Quoted));
                HelperProcess.StopWhenTestsEnd($"{stop} >/dev/null 2>&1; rm -rf {Quoted(folder)}");
                return $"Host=127.0.0.1;Port={port};Username=halka;Database=postgres;Pooling=false";
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // The free port was taken meanwhile: try another.
            }
        }
    }

    public static string Quoted(string word) => "'" + word.Replace("'", "'\\''") + "'";

    /// <summary>Debian keeps initdb and pg_ctl beside the server, out of the PATH; the newest version is taken.</summary>
    public static string BinFolder()
    {
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
        {
            var newest = Directory.GetDirectories(debian)
                .Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
                .FirstOrDefault();
            if (newest != null)
                return newest;
        }
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .FirstOrDefault(p => File.Exists(Path.Combine(p, "initdb")));
        return onPath ?? throw new InvalidOperationException(
            "these tests need PostgreSQL's initdb and pg_ctl: install Debian's postgresql (tools/install-test-deps does)");
    }
}
