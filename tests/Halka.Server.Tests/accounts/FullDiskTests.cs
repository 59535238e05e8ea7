/*
 * Runs a real server on a small mounted disk that the tests fill and free at chosen moments. With
 * no room, an existing account can still check in, while registrations and name changes are turned
 * down until space returns. Repeated failures must leave a single line in the log. The disk is
 * declared before the server in each test, so it is disposed after it.
 */
using System.Net;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Accounts;

/// <summary>The data folder on a disk that fills up while the server runs, and then has room again.</summary>
public class FullDiskTests
{
    /// <summary>
    /// Searched for in the server's log, so it must match the wording there.
    /// </summary>
    private const string WriteFailure = "writing to the account database failed";

    [Fact]
    public async Task On_a_full_disk_check_in_still_succeeds_and_registration_is_asked_again_later()
    {
        using var disk = SmallDisk.Mount();
        await using var server = await LiveServer.StartAsync(null, disk.Path);
        var account = await server.RegisterAsync();

        disk.Fill();

        Assert.Equal("OK;1;NO", await server.GetAsync(CheckIn(account)));
        Assert.Equal("OK;1;NO", await server.GetAsync(CheckIn(account)));
        // The game retries a registration that ends in an HTTP error a second later.
        for (var i = 0; i < 3; i++)
        {
            // An HTTP error, not a reply in the body, is what makes the game ask again.
            using var refused = await server.Http.GetAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir12345");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        }

        disk.Free();
        var later = await server.RegisterAsync();
        Assert.Equal("OK;1;NO", await server.GetAsync(CheckIn(later)));
        // Three registrations were refused, yet the failure is logged once.
        Assert.Equal(1, ServerLog.Count(server.DataDir, WriteFailure));
    }

    [Fact]
    public async Task On_a_full_disk_a_name_change_is_rejected_and_the_failure_logged_once()
    {
        using var disk = SmallDisk.Mount();
        await using var server = await LiveServer.StartAsync(null, disk.Path);
        await using var client = await server.ConnectAsync(await server.RegisterAsync());

        disk.Fill();
        // Three different names, none taken on this fresh server, so each rejection comes from the
        // full disk and not from a clash.
        foreach (var name in new[] { "Dolu", "Tamdolu", "Yine" })
        {
            await client.SendAsync("changename;" + name);
            Assert.Equal("namerejected", await client.NextAsync());
        }

        disk.Free();
        await client.SendAsync("changename;Bos");
        Assert.Equal("namechanged", await client.NextAsync());
        Assert.Equal(1, ServerLog.Count(server.DataDir, WriteFailure));
    }

    [Fact]
    public async Task A_server_started_on_a_full_disk_says_why_in_one_line_and_leaves_no_empty_database()
    {
        using var disk = SmallDisk.Mount(256);
        // A folder the server has to make itself, on a disk that is already full.
        var dataDir = Path.Combine(disk.Path, "data");
        disk.Fill();

        var run = await ServerProcess.RunToExitAsync("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("account database", line);
        Assert.Contains("full", line);
        // A leftover empty file would be found by the next start, which has to begin afresh.
        Assert.False(File.Exists(Path.Combine(dataDir, "accounts.db")), "an empty accounts.db was left behind");

        // With room again, the same folder starts as a fresh one.
        disk.Free();
        await using var server = await LiveServer.StartAsync(null, dataDir);
        Assert.StartsWith("OK;", await server.GetAsync(CheckIn(await server.RegisterAsync())));
    }

    private static string CheckIn(Halka.Server.Accounts.Registration account) =>
        $"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(account.Id)}&p3={account.Confirmation}";
}
