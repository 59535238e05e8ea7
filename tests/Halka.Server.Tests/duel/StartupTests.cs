/*
 * Starts the server as a child process in conditions that must stop it, then checks what an
 * operator would see: exit code 1 and a single error line naming the culprit. The theory turns its
 * enum value into a data folder, an address and extra options, remembers the text the error line
 * has to contain, and runs the process to its end. The other test keeps a first server running
 * while a second tries the same folder, and checks that the first is not disturbed.
 */
using System.Net;
using System.Net.Sockets;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

public class StartupTests
{
    /// <summary>
    /// PortInUse has no case of its own in the switch below: it takes the default branch, as would
    /// a value added here without a case.
    /// </summary>
    public enum BadStart { DataFolderIsAFile, ReadOnlyDataFolder, NotADatabase, MissingPuzzles, TooFewPuzzles, PortInUse, MissingCertificate, BadConnectionString,
        DatabaseAway, RedisAway }

    /// <summary>
    /// The flag tells whether the error line must also be in the data folder's log. It is false for
    /// the two cases where the folder itself cannot take a log file.
    /// </summary>
    [Theory]
    [InlineData(BadStart.DataFolderIsAFile, false)]
    [InlineData(BadStart.ReadOnlyDataFolder, false)]
    [InlineData(BadStart.NotADatabase, true)]
    [InlineData(BadStart.MissingPuzzles, true)]
    [InlineData(BadStart.TooFewPuzzles, true)]
    [InlineData(BadStart.PortInUse, true)]
    [InlineData(BadStart.MissingCertificate, true)]
    [InlineData(BadStart.BadConnectionString, true)]
    [InlineData(BadStart.DatabaseAway, true)]
    [InlineData(BadStart.RedisAway, true)]
    public async Task A_server_that_cannot_start_says_why_in_one_line_and_exits_with_1(BadStart bad, bool logged)
    {
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        var urls = "http://127.0.0.1:0";
        var extra = new List<string>();
        string named;
        SmallDisk? disk = null;
        // Constructing the listener takes no port yet. Only the default branch starts it, and the
        // using keeps the port occupied until the server has exited.
        using var port = new TcpListener(IPAddress.Loopback, 0);
        switch (bad)
        {
            case BadStart.DataFolderIsAFile:
                dataDir = Path.Combine(dataDir, "plain-file");
                File.WriteAllText(dataDir, "");
                named = dataDir;
                break;
            case BadStart.ReadOnlyDataFolder:
                disk = SmallDisk.Mount();
                disk.MakeReadOnly();
                dataDir = named = disk.Path;
                break;
            case BadStart.NotADatabase:
                named = Path.Combine(dataDir, "accounts.db");
                // The file exists under the database's name, but its 5000 letters lack the header
                // a SQLite file begins with.
                File.WriteAllText(named, new string('x', 5000));
                break;
            case BadStart.MissingPuzzles:
                named = Path.Combine(dataDir, "no-such-table.tsv");
                extra.AddRange(new[] { "--puzzles", named });
                break;
            case BadStart.TooFewPuzzles:
                named = Path.Combine(dataDir, "short.tsv");
                File.WriteAllText(named, "Soru\tCEVAP\n");
                extra.AddRange(new[] { "--puzzles", named });
                break;
            case BadStart.MissingCertificate:
                named = Path.Combine(dataDir, "no-such.pfx");
                urls = "https://127.0.0.1:0";
                extra.AddRange(new[] { "--certificate", named });
                break;
            case BadStart.BadConnectionString:
                named = "--database";
                extra.AddRange(new[] { "--database", "Nonsense=1" });
                break;
            case BadStart.DatabaseAway:
                // Nobody listens on a port just freed; the password must not show in the line.
                named = $"127.0.0.1:{HelperProcess.FreePort()}";
                extra.AddRange(new[] { "--database", $"Host=127.0.0.1;Port={named.Split(':')[1]};Username=halka;Password=hidden1;Timeout=3" });
                break;
            case BadStart.RedisAway:
                named = $"127.0.0.1:{HelperProcess.FreePort()}";
                extra.AddRange(new[] { "--redis", named });
                break;
            default:
                port.Start();
                // Port 0 becomes a real number only once the listener has started, so the endpoint
                // is read after Start.
                urls = $"http://127.0.0.1:{((IPEndPoint)port.LocalEndpoint).Port}";
                named = urls;
                break;
        }

        // A null disk is allowed in a using; a mounted one has to outlast both the run and the
        // checks.
        using (disk)
        {
            var run = await ServerProcess.RunToExitAsync(
                new[] { "--urls", urls, "--data-dir", dataDir }.Concat(extra).ToArray());

            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.ErrorLines);
            Assert.Contains(named, line);
            Assert.DoesNotContain("hidden1", line);
            if (logged)
                Assert.Contains(line, ServerLog.Read(dataDir));
        }
    }

    [Fact]
    public async Task A_second_server_on_the_same_data_folder_is_refused_and_the_first_goes_on()
    {
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        // Both servers ask for port 0, so the address cannot clash and the folder is the one thing
        // they compete for.
        await using var first = await ServerProcess.StartAsync("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        var logBefore = ServerLog.Read(dataDir);

        var second = await ServerProcess.RunToExitAsync("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);

        Assert.Equal(1, second.ExitCode);
        var line = Assert.Single(second.ErrorLines);
        Assert.Contains(dataDir, line);
        Assert.Contains("another server", line);
        using var http = new HttpClient { BaseAddress = first.Http };
        Assert.Equal("ok", await http.GetStringAsync("/healthz"));
        // The earlier log must still be a prefix of the present one: lines may have been added,
        // but the refused server must not have emptied or rewritten it.
        Assert.StartsWith(logBefore, ServerLog.Read(dataDir));
        first.Terminate();
        Assert.Equal(0, await first.ExitCodeAsync());
    }
}
