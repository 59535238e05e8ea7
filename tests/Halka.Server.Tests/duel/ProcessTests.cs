/*
 * Runs the server as a separate process and takes it from startup to shutdown. Two players
 * register over HTTP, connect by WebSocket, take names and queue; the puzzles in the resulting
 * start message are checked, and then the process is told to terminate and must close both sockets
 * and exit with code 0.
 */
using System.Net.WebSockets;
using Halka.Server.Accounts;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

public class ProcessTests
{
    [Fact]
    public async Task The_started_server_duels_on_the_games_own_puzzles_and_SIGTERM_closes_every_socket_with_1001()
    {
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        // Port 0 lets the system pick a free port, so the address must be taken from server.Http
        // once the process is up.
        await using var server = await ServerProcess.StartAsync("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        using var http = new HttpClient { BaseAddress = server.Http };
        var ws = new UriBuilder(server.Http) { Scheme = "ws" }.Uri;
        var players = new List<DuelClient>();
        foreach (var name in new[] { "Ayse", "Bora" })
        {
            // The reply is split on semicolons: field 1 is the new account's id and field 2 the
            // confirmation its socket address must carry.
            var fields = (await http.GetStringAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir12345")).Split(';');
            var account = new Registration(int.Parse(fields[1]), fields[2]);
            var client = await DuelClient.ConnectAsync(
                new Uri(ws, $"/vela/wsvela.ashx?p1={Misc.EncodeID(account.Id)}&p2={account.Confirmation}"), account);
            Assert.Equal("Welcome", await client.NextAsync());
            await client.SendAsync("changename;" + name);
            Assert.Equal("namechanged", await client.NextAsync());
            // Waiting for "joined" before the next player connects keeps the first one queued
            // ahead, so its next message is the start.
            await client.SendAsync("join;0;tr");
            Assert.Equal("joined", await client.NextAsync());
            players.Add(client);
        }

        var start = (await players[0].NextAsync()).Split(';');
        // Six leading fields and five questions of three fields each make 21; the last question, q
        // = 4, reads fields 19 and 20.
        Assert.Equal(21, start.Length);
        for (var q = 0; q < 5; q++)
        {
            Assert.All(Misc.getTurkishUpper(start[7 + 3 * q]), c => Assert.Contains(c, DealtLetters.Alphabet));
            DealtLetters.AssertFits(start[7 + 3 * q], start[8 + 3 * q]);
        }

        server.Terminate();

        // EndpointUnavailable is close code 1001, and it must reach both players before the exit
        // code is checked.
        foreach (var player in players)
            Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, await player.ClosedAsync());
        Assert.Equal(0, await server.ExitCodeAsync());
    }
}
