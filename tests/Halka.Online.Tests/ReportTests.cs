/*
 * Plays one report through three games in turn that share a data folder: one registers, one cannot
 * reach a server, and one sends what was left waiting.
 */
using static Halka.Online.Tests.Lobby;

namespace Halka.Online.Tests;

/// <summary>Question reports made offline wait in the data folder and reach the real server once it answers.</summary>
public sealed class ReportTests
{
    [Fact]
    public async Task A_report_made_offline_waits_and_is_sent_when_the_game_next_reaches_the_server()
    {
        using GameServer server = await GameServer.StartAsync();
        string data = Directory.CreateTempSubdirectory("halka-report-").FullName;
        var online = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => Field(online.Do("state"), "user") != "0", "registered", online);

        // The shared folder carries the registration and the queue over, so only the server
        // address differs from the game before.
        var offline = new Player(Halka.Headless.HeadlessHost.NoServer.ToString(), dataDirectory: data);
        offline.Do("report:5");
        Player.Until(() => offline.Do("log").Contains("question report waiting"), "the send failed", offline);
        Assert.Equal("1", offline.Do("waiting"));

        var back = new Player(server.Http.ToString(), dataDirectory: data);
        Player.Until(() => back.Do("waiting") == "0", "the waiting report sent", back);
        string[] rows = (await server.ReportsAsync()).TrimEnd('\n').Split('\n');
        // The first row is skipped as a heading. The row begins with question 5 and the 1 that the
        // report command passes along with it, and Single also fails if the report was stored
        // twice.
        Assert.StartsWith("5\t1\t1\t0\t0\t", Assert.Single(rows.Skip(1)));
    }
}
