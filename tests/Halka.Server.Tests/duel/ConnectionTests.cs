using System.Net;
using System.Net.WebSockets;
using System.Text;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

public class ConnectionTests
{
    public enum Credentials { WrongConfirmation, UnknownId, GarbageId, OverflowingId, NoConfirmation, NoId }

    [Theory]
    [InlineData(Credentials.WrongConfirmation)]
    [InlineData(Credentials.UnknownId)]
    [InlineData(Credentials.GarbageId)]
    [InlineData(Credentials.OverflowingId)]
    [InlineData(Credentials.NoConfirmation)]
    [InlineData(Credentials.NoId)]
    public async Task Wrong_credentials_are_refused_before_the_upgrade(Credentials credentials)
    {
        await using var server = await LiveServer.StartAsync();
        var account = await server.RegisterAsync();
        var id = Misc.EncodeID(account.Id);
        var query = credentials switch
        {
            Credentials.WrongConfirmation => $"p1={id}&p2={new string('0', 32)}",
            Credentials.UnknownId => $"p1={Misc.EncodeID(account.Id + 500)}&p2={account.Confirmation}",
            Credentials.GarbageId => $"p1=Q&p2={account.Confirmation}",
            Credentials.OverflowingId => $"p1=%40AIHQFXXMYPBOSEG&p2={account.Confirmation}",
            Credentials.NoConfirmation => $"p1={id}",
            _ => $"p2={account.Confirmation}",
        };
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;

        await Assert.ThrowsAsync<WebSocketException>(() =>
            socket.ConnectAsync(new Uri(server.WebSocketBase, "/vela/wsvela.ashx?" + query), CancellationToken.None));
        Assert.Equal(HttpStatusCode.Unauthorized, socket.HttpStatusCode);
    }

    [Fact]
    public async Task An_open_connection_is_welcomed_and_gets_beats()
    {
        await using var server = await LiveServer.StartAsync();
        await using var client = await server.ConnectAsync(await server.RegisterAsync());

        await client.SendAsync("leave");
        Assert.Equal("left", await client.NextAsync());
        await WaitUntil(() => client.Beats >= 2);
    }

    [Fact]
    public async Task A_silent_connection_is_dropped_and_a_beating_one_kept()
    {
        await using var server = await LiveServer.StartAsync(o => o.SilenceLimit = TimeSpan.FromSeconds(1));
        await using var silent = await server.ConnectAsync(await server.RegisterAsync());
        await using var beating = await server.ConnectAsync(await server.RegisterAsync());
        using var stop = new CancellationTokenSource();
        var beats = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await beating.SendAsync("beat");
                await Task.Delay(100);
            }
        });

        Assert.NotNull(await silent.ClosedAsync());
        await beating.SendAsync("leave");
        Assert.Equal("left", await beating.NextAsync());
        stop.Cancel();
        await beats;
    }

    [Theory]
    [InlineData(4096, 1, false)]
    [InlineData(4097, 1, true)]
    [InlineData(4096, 4, false)]
    [InlineData(6000, 3, true)]
    [InlineData(100_000, 1, true)]
    public async Task Messages_over_4_KiB_close_the_connection_with_1009(int bytes, int frames, bool refused)
    {
        await using var server = await LiveServer.StartAsync();
        await using var client = await server.ConnectAsync(await server.RegisterAsync());
        var message = Encoding.UTF8.GetBytes(new string('x', bytes));
        var size = bytes / frames;
        for (var i = 0; i < frames; i++)
        {
            var last = i == frames - 1;
            await client.SendAsync(message[(i * size)..(last ? bytes : (i + 1) * size)], WebSocketMessageType.Text, last);
        }

        if (refused)
        {
            Assert.Equal(WebSocketCloseStatus.MessageTooBig, await client.ClosedAsync());
        }
        else
        {
            await client.SendAsync("leave");
            Assert.Equal("left", await client.NextAsync());
        }
    }

    [Fact]
    public async Task More_than_50_messages_in_a_second_close_the_connection_with_1008()
    {
        await using var server = await LiveServer.StartAsync();
        await using var calm = await server.ConnectAsync(await server.RegisterAsync());
        await using var flood = await server.ConnectAsync(await server.RegisterAsync());

        // 50 at once are allowed; after a second's pause another burst starts afresh.
        for (var i = 0; i < 50; i++)
            await calm.SendAsync("still");
        await Task.Delay(1100);
        await calm.SendAsync("leave");
        Assert.Equal("left", await calm.NextAsync());

        for (var i = 0; i < 60 && flood.IsOpen; i++)
            await SendIgnoringClose(flood, "still");
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await flood.ClosedAsync());
    }

    public enum Frames { FewPings, PingFlood, PongFlood, OneByteFragments }

    [Theory]
    [InlineData(Frames.FewPings, "left")]
    [InlineData(Frames.PingFlood, "close 1008")]
    [InlineData(Frames.PongFlood, "close 1008")]
    [InlineData(Frames.OneByteFragments, "close 1008")]
    public async Task Every_frame_counts_towards_the_limit_of_50_a_second(Frames frames, string expected)
    {
        await using var server = await LiveServer.StartAsync();
        var account = await server.RegisterAsync();
        using var socket = await RawSocket.ConnectAsync(server.DuelUri(account.Id, account.Confirmation));
        Assert.Equal("Welcome", await socket.NextAsync());
        Assert.Equal("norace;0", await socket.NextAsync());

        var x = Encoding.UTF8.GetBytes("x");
        switch (frames)
        {
            case Frames.FewPings:
                await socket.FloodAsync(10, _ => (RawSocket.Ping, Array.Empty<byte>(), true));
                break;
            case Frames.PingFlood:
                await socket.FloodAsync(500, _ => (RawSocket.Ping, Array.Empty<byte>(), true));
                break;
            case Frames.PongFlood:
                await socket.FloodAsync(500, _ => (RawSocket.Pong, x, true));
                break;
            default:
                // One text message of 4000 bytes, one byte a frame: never too big, never complete.
                await socket.FloodAsync(4000, i => (i == 0 ? RawSocket.Text : RawSocket.Continuation, x, false));
                break;
        }
        // After an unfinished fragmented message a new text frame is a protocol error (1002) in its own right, so the
        // fragment flood is judged alone.
        if (frames != Frames.OneByteFragments)
            await socket.FloodAsync(1, _ => (RawSocket.Text, Encoding.UTF8.GetBytes("leave"), true));

        Assert.Equal(expected, await socket.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_new_connection_of_the_same_account_replaces_the_old_one(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var account = await sides.Here.RegisterAsync();
        await using var old = await sides.Here.ConnectAsync(account);
        await using var fresh = await sides.There.ConnectAsync(account);

        Assert.NotNull(await old.ClosedAsync());
        await fresh.SendAsync("leave");
        Assert.Equal("left", await fresh.NextAsync());
    }

    [Fact]
    public async Task Stopping_the_server_closes_every_connection_as_going_away()
    {
        var server = await LiveServer.StartAsync();
        await using var first = await server.ConnectAsync(await server.RegisterAsync());
        await using var second = await server.ConnectAsync(await server.RegisterAsync());

        await server.DisposeAsync();

        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, await first.ClosedAsync());
        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, await second.ClosedAsync());
    }

    internal static async Task WaitUntil(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (!condition())
            await Task.Delay(20, limit.Token);
    }

    private static async Task SendIgnoringClose(DuelClient client, string text)
    {
        try
        {
            await client.SendAsync(text);
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException or ObjectDisposedException)
        {
            // The server has closed already.
        }
    }
}
