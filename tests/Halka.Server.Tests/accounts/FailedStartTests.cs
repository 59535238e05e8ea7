using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Accounts;

/// <summary>A start that fails after the account database was opened: a database it made goes, one with accounts stays.</summary>
public class FailedStartTests
{
    [Fact]
    public async Task A_failed_start_removes_the_database_it_made_and_keeps_one_that_was_there()
    {
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        var database = Path.Combine(dataDir, "accounts.db");
        // The puzzle table is read after the database is opened.
        var broken = new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--puzzles", Path.Combine(dataDir, "none.tsv") };

        var first = await ServerProcess.RunToExitAsync(broken);
        Assert.Equal(1, first.ExitCode);
        Assert.Contains("puzzle table", Assert.Single(first.ErrorLines));
        Assert.False(File.Exists(database), "the database made by a failed start was left behind");

        Halka.Server.Accounts.Registration account;
        await using (var server = await LiveServer.StartAsync(null, dataDir))
            account = await server.RegisterAsync();

        var again = await ServerProcess.RunToExitAsync(broken);
        Assert.Equal(1, again.ExitCode);
        await using var later = await LiveServer.StartAsync(null, dataDir);
        Assert.Equal("OK;1;NO", await later.GetAsync(
            $"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(account.Id)}&p3={account.Confirmation}"));
    }
}
