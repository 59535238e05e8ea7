/*
 * Follows a duel connection from its credentials to its end: refusal before the upgrade, beats and
 * silence, limits on size and rate, replacement by a newer connection, server shutdown, and the
 * cutting of a peer that does not read. The tests with a live server talk to it through
 * DuelClient, or RawSocket where single frames matter; the test of slow readers runs a Connection
 * by itself over a PeerSocket and a fake clock. Sending "leave" and getting "left" is the usual
 * proof that a connection is still being served.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Halka.Server.Duel;
using Halka.Server.Metrics;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Testing;
using Microsoft.Extensions.Time.Testing;
using System.Diagnostics.Metrics;

namespace Halka.Server.Tests.Duel;

public class ConnectionTests
{
    /// <summary>
    /// Each value spoils or drops one part of an otherwise right query, so a refusal can be laid to
    /// that part alone.
    /// </summary>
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
        // In the query p1 is the encoded account id and p2 the confirmation. The unknown id lies
        // 500 above the one account registered here, so it is well formed but belongs to nobody.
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
        // Without this option the socket does not keep the status of a failed handshake, and the
        // 401 could not be checked below.
        socket.Options.CollectHttpResponseDetails = true;

        // ConnectAsync throws because the server answers with a plain HTTP status instead of
        // switching protocols; had the upgrade gone through, it would have returned.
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
        // The limit is 1 s and the second client beats about every 100 ms, which leaves it room
        // for a delay of several beats.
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

        // Waiting for the silent connection to close shows that the limit has run out; only then
        // does an answer to the beating one prove that its beats kept it open.
        Assert.NotNull(await silent.ClosedAsync());
        await beating.SendAsync("leave");
        Assert.Equal("left", await beating.NextAsync());
        stop.Cancel();
        // The loop is awaited before the clients are disposed, so it cannot send on a disposed
        // one, and an exception in it fails the test.
        await beats;
    }

    /// <summary>
    /// The limit is on the whole message, not the frame: 4096 bytes pass in one frame or in four of
    /// 1024, while 6000 bytes in three frames of 2000 are refused although each frame is small.
    /// </summary>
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
        // Integer division may leave a remainder, which the last frame takes by running to the end
        // of the message.
        var size = bytes / frames;
        for (var i = 0; i < frames; i++)
        {
            // Only the last frame carries the end-of-message flag, so the server sees one message
            // however many frames there are.
            var last = i == frames - 1;
            await client.SendAsync(message[(i * size)..(last ? bytes : (i + 1) * size)], WebSocketMessageType.Text, last);
        }

        // A message within the limit is no known command and gets no answer, so a "leave" after it
        // shows that the connection survived.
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
        // Outlasts the one-second window; without the pause "leave" would be message 51 and close
        // the connection.
        await Task.Delay(1100);
        await calm.SendAsync("leave");
        Assert.Equal("left", await calm.NextAsync());

        // Ten messages more than allowed. The server may close partway through, so the loop stops
        // once the socket is no longer open and a send that fails on the closing is let pass.
        for (var i = 0; i < 60 && flood.IsOpen; i++)
            await SendIgnoringClose(flood, "still");
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await flood.ClosedAsync());
    }

    public enum Frames { FewPings, PingFlood, PongFlood, OneByteFragments }

    /// <summary>
    /// Ten pings and the "leave" after them make 11 frames, well under 50; the three floods go far
    /// over it and must end in 1008, even though none of them completes a text message.
    /// </summary>
    [Theory]
    [InlineData(Frames.FewPings, "left")]
    [InlineData(Frames.PingFlood, "close 1008")]
    [InlineData(Frames.PongFlood, "close 1008")]
    [InlineData(Frames.OneByteFragments, "close 1008")]
    public async Task Every_frame_counts_towards_the_limit_of_50_a_second(Frames frames, string expected)
    {
        await using var server = await LiveServer.StartAsync();
        var account = await server.RegisterAsync();
        // A raw socket is needed because ClientWebSocket has no call to send a ping or pong frame
        // at will.
        using var socket = await RawSocket.ConnectAsync(server.DuelUri(account.Id, account.Confirmation));
        // The two greetings are read off first, so the next thing heard is the server's verdict on
        // the frames.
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

        // The old connection must be closed first; the answer to the fresh one then shows that the
        // closing did not take the account's new connection down with it.
        Assert.NotNull(await old.ClosedAsync());
        await fresh.SendAsync("leave");
        Assert.Equal("left", await fresh.NextAsync());
    }

    [Fact]
    public async Task Stopping_the_server_closes_every_connection_as_going_away()
    {
        // Not declared with await using, because disposing the server is the step under test and
        // must come while both clients are connected.
        var server = await LiveServer.StartAsync();
        await using var first = await server.ConnectAsync(await server.RegisterAsync());
        await using var second = await server.ConnectAsync(await server.RegisterAsync());

        await server.DisposeAsync();

        // EndpointUnavailable is close code 1001, "going away".
        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, await first.ClosedAsync());
        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, await second.ClosedAsync());
    }

    /// <summary>
    /// A message of <c>bytes</c> every <c>sendEvery</c> seconds; the peer takes each one <c>lag</c> seconds after it
    /// was queued (never, when 0). Bounds of 4 KiB and 10 s.
    /// </summary>
    public static TheoryData<string, int, double, double, bool> Readers() => new()
    {
        // The bytes waiting pass 4 KiB with the fifth message of 1 KiB.
        { "never reads, much traffic", 1024, 0.2, 0, true },
        // The first message is still waiting 10 s later.
        { "never reads, beats only", 8, 1, 0, true },
        { "reads 12 s late", 8, 1, 12, true },
        // A poor link: 3.2 KiB in flight at any time, each message 8 s on its way.
        { "slow but reading", 200, 0.5, 8, false },
        { "quick", 1024, 0.2, 0.3, false },
    };

    /// <summary>
    /// Plays up to 60 s of traffic on a fake clock in steps of 0.1 s: queue a message when due, let
    /// the peer take one when its lag is over, advance the time. A log entry is the sign that the
    /// connection was cut. With "reads 12 s late" the first message, queued at 0 s, would be taken
    /// at 12 s but passes the 10 s bound before that; with "quick" no more than two messages, 2048
    /// bytes, wait at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readers))]
    public async Task A_peer_that_does_not_take_what_is_sent_is_cut_and_a_slow_reader_is_not(string reader,
        int bytes, double sendEvery, double lag, bool cut)
    {
        var time = new FakeTimeProvider();
        var options = new ServerOptions
        {
            MaxUnsentBytes = 4096,
            MaxUnsentAge = TimeSpan.FromSeconds(10),
            CloseGrace = TimeSpan.FromSeconds(2),
        };
        var socket = new PeerSocket();
        var log = new FakeLogger();
        var meters = new ServiceCollection().AddMetrics().BuildServiceProvider();
        var connection = new Connection(socket, new FrameCountingStream(Stream.Null), 7, options,
            new ServerMetrics(meters.GetRequiredService<IMeterFactory>(), options), time, log);
        // Left running while the loop below plays the peer; it is awaited only in the cut cases,
        // where it has to end.
        var running = connection.RunAsync(new IdleHub());
        // The times at which messages not yet taken were queued, oldest first; the head decides
        // when the peer takes its next one.
        var queuedAt = new Queue<double>();
        var step = 0.1;
        // Starts at a full interval, so the first message goes out at 0 s.
        var sinceSend = sendEvery;

        for (var t = 0.0; t < 60 && log.Collector.Count == 0; t += step)
        {
            // Adding 0.1 over and over drifts slightly, ten times giving just under 1. The
            // tolerance keeps a message from slipping a whole step late, and the lag test below
            // has it for the same reason.
            if (sinceSend >= sendEvery - 1e-9)
            {
                connection.Send(new byte[bytes]);
                queuedAt.Enqueue(t);
                sinceSend = 0;
            }
            // The writer runs on the thread pool: let it begin the send of what is queued.
            Assert.True(SpinWait.SpinUntil(() => queuedAt.Count == 0 || socket.Waiting > 0 || log.Collector.Count > 0,
                DuelClient.SafetyLimit));
            // A lag of 0 stands for a peer that never reads, so nothing is taken and the queue
            // only grows.
            if (lag > 0 && queuedAt.Count > 0 && t - queuedAt.Peek() >= lag - 1e-9)
            {
                socket.TakeOne();
                queuedAt.Dequeue();
            }
            // The clock moves only after this step's sends and reads are done, so the ages the
            // connection measures do not depend on how fast the machine is.
            time.Advance(TimeSpan.FromSeconds(step));
            sinceSend += step;
        }

        // A cut reader must leave exactly one log entry; the failure message names the reader and
        // lists what was logged.
        Assert.True(cut == (log.Collector.Count == 1),
            $"{reader}: {string.Join("; ", log.Collector.GetSnapshot().Select(r => r.Message))}");
        if (cut)
        {
            Assert.Contains("does not read", log.LatestRecord.Message);
            // The send under way never ends by itself; the close grace ends it, and the connection with it.
            time.Advance(options.CloseGrace);
            await running.WaitAsync(DuelClient.SafetyLimit);
        }
    }

    /// <summary>
    /// Polls every 20 ms until the condition holds. When the safety limit runs out the cancelled
    /// delay throws, so a condition that never comes true fails the test instead of hanging it.
    /// </summary>
    internal static async Task WaitUntil(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (!condition())
            await Task.Delay(20, limit.Token);
    }

    /// <summary>
    /// Sends a message but lets pass the three exceptions a socket can throw when the other side
    /// closes between the caller's check and the send; others still fail the test.
    /// </summary>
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
