/*
 * Checks the account requests over HTTP: registering, checking in, the version reply and the
 * refusal of malformed queries. Each test starts its own server on a given store, registers
 * through it and then sends check-ins built by one helper. The theories run against both stores,
 * so the two must behave alike. The restart test also reuses a data folder and then searches what
 * was stored for secrets.
 */
using System.Text;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Accounts;

public class AccountRequestTests
{
    /// <summary>
    /// The columns are latest version, minimum version, the client's version and the expected
    /// reply. The latest version is echoed in the reply, while the minimum decides between NO and
    /// MUST. A client that sends no version passes a minimum of 1 but not of 2, and version 2
    /// passes a minimum of 2 although 3 is the latest.
    /// </summary>
    public static readonly TheoryData<string, int, int, string?, string> VersionCases = Cross(new (int, int, string?, string)[]
    {
        (1, 1, null, "OK;1;NO"),
        (3, 1, null, "OK;3;NO"),
        (3, 2, null, "OK;3;MUST"),
        (3, 2, "2", "OK;3;NO"),
        (3, 3, "2", "OK;3;MUST"),
    });

    [Theory]
    [MemberData(nameof(AccountStores.Both), MemberType = typeof(AccountStores))]
    public async Task Registration_issues_distinct_accounts_that_can_check_in(string store)
    {
        await using var server = await LiveServer.StartAsync(null, null, AccountStores.Args(store));
        var first = await server.RegisterAsync();
        var second = await server.RegisterAsync();

        Assert.True(first.Id > 0);
        Assert.NotEqual(first.Id, second.Id);
        // The anchors \A and \z demand exactly 32 lowercase hex digits, with not even a trailing
        // newline allowed.
        Assert.Matches(@"\A[0-9a-f]{32}\z", first.Confirmation);
        Assert.NotEqual(first.Confirmation, second.Confirmation);
        Assert.Equal("OK;1;NO", await CheckInAsync(server, first.Id, first.Confirmation));
        Assert.Equal("ok", await server.GetAsync("/healthz"));
    }

    [Theory]
    [MemberData(nameof(VersionCases))]
    public async Task Check_in_tells_the_latest_version_and_whether_the_client_must_update(
        string store, int latest, int min, string? clientVersion, string expected)
    {
        await using var server = await LiveServer.StartAsync(null, null, AccountStores.Args(store)
            .Concat(new[] { "--latest-version", latest.ToString(), "--min-version", min.ToString() }).ToArray());
        var account = await server.RegisterAsync();

        Assert.Equal(expected, await CheckInAsync(server, account.Id, account.Confirmation, clientVersion));
    }

    [Theory]
    [MemberData(nameof(AccountStores.Both), MemberType = typeof(AccountStores))]
    public async Task Malformed_or_wrong_requests_get_a_reply_the_game_ignores_and_change_nothing(string store)
    {
        await using var server = await LiveServer.StartAsync(null, null, AccountStores.Args(store));
        var account = await server.RegisterAsync();
        var checkIn = Misc.EncodeID(2000);
        var register = Misc.EncodeID(1000);
        // Many entries are a valid request with one thing changed: a digit too few in the name, a
        // newline before or after it, a repeated p1, a confirmation in capitals, an id that was
        // not issued, or a p4 that is not a number.
        var refused = new[]
        {
            "",
            "?p1=",
            "?p1=A",
            "?p1=@AIHQFXXMYPBOSEG&p2=Misafir12345",
            $"?p1={checkIn}&p2=Y@IHQFXXMYPBOSEG&p3={account.Confirmation}",
            $"?p1={Misc.EncodeID(3000)}&p2=Misafir12345",
            $"?p1={register}",
            $"?p1={register}&p2=Misafir1234",
            $"?p1={register}&p2=Hacker12345",
            $"?p1={register}&p2=Misafir12345%0A",
            $"?p1={register}&p2=%0AMisafir12345",
            $"?p1={register}&p1={register}&p2=Misafir12345",
            $"?p1={checkIn}&p2={Misc.EncodeID(account.Id)}&p3=00000000000000000000000000000000",
            $"?p1={checkIn}&p2={Misc.EncodeID(account.Id)}&p3={account.Confirmation.ToUpperInvariant()}",
            $"?p1={checkIn}&p2={Misc.EncodeID(account.Id)}",
            $"?p1={checkIn}&p2={Misc.EncodeID(account.Id + 1000)}&p3={account.Confirmation}",
            $"?p1={checkIn}&p2=ZZZZ&p3={account.Confirmation}",
            $"?p1={checkIn}&p2={Misc.EncodeID(account.Id)}&p3={account.Confirmation}&p4=x",
        };

        foreach (var query in refused)
        {
            var reply = await server.GetAsync("/vela/action.aspx" + query);
            // An accepting reply such as OK;1;NO has three fields. A refusal must have fewer and
            // must not begin with OK either.
            Assert.True(reply.Split(';').Length < 3 && !reply.StartsWith("OK"), $"{query} got {reply}");
        }

        // No refused registration made an account: the next one follows the first directly.
        Assert.Equal(account.Id + 1, (await server.RegisterAsync()).Id);
        // The account still checks in after the wrong confirmations sent for it.
        Assert.StartsWith("OK;", await CheckInAsync(server, account.Id, account.Confirmation));
    }

    [Theory]
    [MemberData(nameof(AccountStores.Both), MemberType = typeof(AccountStores))]
    public async Task Accounts_survive_a_restart_and_neither_database_nor_log_holds_a_confirmation(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        var storeArgs = AccountStores.Args(store);
        // Disposed by hand further down instead of with await using, since this server must have
        // stopped before the second one opens the same folder.
        var server = await LiveServer.StartAsync(null, dataDir, storeArgs);
        var account = await server.RegisterAsync();
        var guest = await server.ConnectAsync(account);
        await guest.SendAsync("changename;Kalici");
        Assert.Equal("namechanged", await guest.NextAsync());
        await guest.DisposeAsync();
        await server.DisposeAsync();

        await using (var again = await LiveServer.StartAsync(null, dataDir, storeArgs))
        {
            Assert.StartsWith("OK;", await CheckInAsync(again, account.Id, account.Confirmation));
            // The name taken before the restart is still taken.
            var other = await again.ConnectAsync(await again.RegisterAsync());
            // The same name in capitals, so this also shows that names differing only in case
            // count as one.
            await other.SendAsync("changename;KALICI");
            Assert.Equal("namerejected", await other.NextAsync());
            await other.DisposeAsync();
        }

        // Read only after both servers have stopped. The files are decoded as text whatever their
        // format, so a confirmation stored as plain characters would show up in a database file as
        // well as in a log, and the PostgreSQL rows are searched with them.
        var stored = Directory.GetFiles(dataDir)
            .Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f)))
            .Concat(TestPostgres.Rows(storeArgs))
            .ToArray();
        // Proves that the log is among the texts searched; without it the two absence checks below
        // could pass on nothing.
        Assert.Contains(stored, s => s.Contains("registered guest account"));
        // Case is ignored so that a confirmation written in capitals is found too.
        Assert.DoesNotContain(stored, s => s.Contains(account.Confirmation, StringComparison.OrdinalIgnoreCase));
        // Request queries carry the name and the confirmation, so no piece of one may be stored.
        Assert.DoesNotContain(stored, s => s.Contains("p3=") || s.Contains("p2=") || s.Contains("wsvela.ashx?"));
    }

    /// <summary>
    /// Puts the store in front of each case, in the order of the test's parameters: five cases and
    /// two stores give ten rows.
    /// </summary>
    private static TheoryData<string, int, int, string?, string> Cross((int, int, string?, string)[] cases)
    {
        var data = new TheoryData<string, int, int, string?, string>();
        foreach (var store in new[] { AccountStores.Sqlite, AccountStores.Postgres })
            foreach (var (latest, min, version, expected) in cases)
                data.Add(store, latest, min, version, expected);
        return data;
    }

    /// <summary>
    /// Without a client version p4 is left out altogether, not sent empty.
    /// </summary>
    private static Task<string> CheckInAsync(LiveServer server, int id, string confirmation, string? clientVersion = null) =>
        server.GetAsync($"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(id)}&p3={confirmation}"
                        + (clientVersion == null ? "" : "&p4=" + clientVersion));
}
