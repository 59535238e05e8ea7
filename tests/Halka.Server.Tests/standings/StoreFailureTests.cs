/*
 * Stops and resumes a database or Redis belonging to the test alone, and watches the status codes
 * of the two lobby pages meanwhile. The account is registered before the stop, since its sign-in
 * is needed for every request. Status changes that may take a moment are polled for, the others
 * asserted on the first reply.
 */
using System.Net;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Standings;

/// <summary>While the store of the leaderboard or the history fails, the lobby hears 503 and asks again later; once it is back, it is served.</summary>
public class StoreFailureTests
{
    [Fact]
    public async Task The_board_and_the_history_answer_503_while_PostgreSQL_is_stopped_and_again_once_it_is_back()
    {
        using var postgres = OwnPostgres.Start();
        await using var server = await LiveServer.StartAsync(null, null, "--database", postgres.ConnectionString);
        var account = await server.RegisterAsync();

        postgres.Halt();
        foreach (var page in Pages(account))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync(page)).StatusCode);
        await ServerLog.WaitForAsync(server.DataDir, "cannot read the leaderboard");

        postgres.Resume();
        foreach (var page in Pages(account))
            await WaitForStatusAsync(server, page, HttpStatusCode.OK);
    }

    [Fact]
    public async Task The_board_answers_503_while_its_Redis_is_away()
    {
        using var redis = OwnRedis.Start();
        await using var server = await LiveServer.StartAsync(null, null, "--redis", redis.Address);
        var account = await server.RegisterAsync();

        redis.Halt();
        // Polled, so an earlier reply with another status does not fail the test.
        await WaitForStatusAsync(server, Pages(account)[0], HttpStatusCode.ServiceUnavailable);
        // The history is the database's alone.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(Pages(account)[1])).StatusCode);

        redis.Resume();
        await WaitForStatusAsync(server, Pages(account)[0], HttpStatusCode.OK);
    }

    /// <summary>
    /// The order matters to callers: index 0 is the leaderboard, index 1 the history.
    /// </summary>
    private static string[] Pages(Halka.Server.Accounts.Registration account)
    {
        var signIn = $"p1={Misc.EncodeID(account.Id)}&p2={Uri.EscapeDataString(account.Confirmation)}";
        return new[] { $"/vela/standings.aspx?{signIn}&p3=all", $"/vela/history.aspx?{signIn}" };
    }

    /// <summary>
    /// Asks every 100 ms. The one token covers requests and pauses alike, so a status that never
    /// comes ends in a cancellation exception after DuelClient.SafetyLimit, 20 seconds.
    /// </summary>
    private static async Task WaitForStatusAsync(LiveServer server, string page, HttpStatusCode status)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while ((await server.Http.GetAsync(page, limit.Token)).StatusCode != status)
            await Task.Delay(100, limit.Token);
    }
}
