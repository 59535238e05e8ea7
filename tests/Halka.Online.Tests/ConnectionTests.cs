/*
 * Drives a WebSocket through connecting, beating, losing its server and closing, with two separate
 * clocks. RunTo advances game time, which the beat, warning and retry limits are measured in,
 * while Settle spends real time so that the network can catch up and game time stands still.
 * Connect opens the socket and sets those limits; its callbacks fill connects, messages and beats,
 * which the tests compare with what the scripted server received. Most checks bracket a limit,
 * looking shortly before and shortly after it. A test that needs an asynchronous result must
 * settle on it before it asserts or moves time on.
 */
using System.Diagnostics;
using System.Text;
using Halka.Platform;

namespace Halka.Online.Tests;

/// <summary>
/// The duel connection against a scripted server on loopback. Game time is stepped by hand; between steps the test
/// waits for the network to settle, so the figures are in game time, never in the machine's.
/// </summary>
[Collection("connection")]
public sealed class ConnectionTests : IAsyncLifetime
{
    private const float Frame = 1f / 60f;

    private readonly ScriptedServer server = new();
    private readonly List<string> messages = new();
    /// <summary>
    /// What the beat callback reported, in order: false for a connection gone quiet or lost, true
    /// for a beat from the server.
    /// </summary>
    private readonly List<bool> beats = new();
    private readonly Scene scene;
    private readonly WebSocket socket;
    private int connects;
    private double time;

    public ConnectionTests()
    {
        scene = new Scene(1080, 1920);
        // Scene and log are static on Engine, so they are replaced for each test, before the
        // socket is created.
        Engine.scene = scene;
        Engine.log = new MemoryLog();
        socket = new WebSocket();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await server.DisposeAsync();

    private string Address => new UriBuilder(server.Http) { Scheme = "ws", Path = "/vela/wsvela.ashx" }.Uri + "?p1=A&p2=b";

    private void Connect(bool configure = true)
    {
        socket.connect(Address, () => connects++, messages.Add, _ => { }, beats.Add);
        if (configure)
        {
            // In order: a beat every 0.9 s, a new connection after 6 s of silence, a warning after
            // 2 s, and 2.5 s between attempts.
            socket.setBeatConfiguration(0.9f, 6, 2, 2.5f);
        }
        // A refused attempt never raises connects, so reconnecting ends the wait as well.
        Settle(() => connects > 0 || socket.reconnecting);
    }

    /// <summary>Runs the main thread's queued work without moving game time until <paramref name="done"/> or a generous limit.</summary>
    private void Settle(Func<bool>? done = null, double seconds = 0.3)
    {
        var clock = Stopwatch.StartNew();
        // With a condition the limit is 20 s and the seconds argument is ignored; without one the
        // loop runs its full time. Reaching the limit does not throw, so the caller has to assert
        // the outcome.
        while (clock.Elapsed.TotalSeconds < (done == null ? seconds : 20) && !(done?.Invoke() ?? false))
        {
            scene.Step(0);
            Thread.Sleep(5);
        }
        // One more step runs work that was queued after the last one in the loop.
        scene.Step(0);
    }

    /// <summary>Moves game time on to <paramref name="until"/> seconds since the start, frame by frame, letting the network keep up.</summary>
    private void RunTo(double until, Action<double>? everyFrame = null)
    {
        // The target counts from the start of the test, not from the last call. The small
        // tolerance admits a last frame that rounding puts just over it: 51 frames sum to about
        // 0.85000004 and still belong to 0.85.
        while (time + Frame <= until + 1e-6)
        {
            time += Frame;
            scene.Step(Frame);
            socket.tick(Frame);
            everyFrame?.Invoke(time);
            Thread.Sleep(1);
        }
        // Waits 0.3 s of real time so that what the frames sent has arrived before the test counts
        // it.
        Settle();
    }

    private int Beats() => server.Received.Count(t => t == "beat");

    [Fact]
    public void A_silent_server_gets_a_beat_every_0_9_s_a_warning_at_2_s_and_a_new_connection_at_6_s()
    {
        Connect();
        Assert.Equal(1, connects);
        // Beats fall due at 0.9, 1.8 and 2.7 s, so the looks at 0.85, 0.95 and 1.95 s find none,
        // one and two.
        RunTo(0.85);
        Assert.Equal(0, Beats());
        RunTo(0.95);
        Assert.Equal(1, Beats());
        RunTo(1.95);
        Assert.Equal(2, Beats());
        Assert.Empty(beats);
        RunTo(2.05);
        Assert.Equal(new[] { false }, beats);
        RunTo(5.9);
        Assert.Equal(new[] { false }, beats);
        Assert.Equal(1, server.Connections);
        RunTo(6.1);
        Settle(() => server.Connections == 2);
        Assert.Equal(2, server.Connections);
        // The callback belongs to the first opening; a reconnect does not call it again.
        Assert.Equal(1, connects);
    }

    [Fact]
    public void A_server_that_beats_keeps_the_connection_and_beat_never_reaches_the_messages()
    {
        Connect();
        // Beats leave at about 0.5, 1.5 and so on up to 8.5 s, so the silence stays below the 2 s
        // warning.
        double next = 0.5;
        RunTo(9, t =>
        {
            if (t >= next)
            {
                server.Send("beat");
                next += 1;
            }
        });
        Assert.Equal(1, server.Connections);
        Assert.DoesNotContain(false, beats);
        Assert.True(beats.Count >= 5);
        Assert.Empty(messages);
        // Only the exact word is taken as a beat; with a trailing space it is an ordinary message.
        server.Send("beat ");
        Settle(() => messages.Count == 1);
        Assert.Equal(new[] { "beat " }, messages);
    }

    [Fact]
    public void A_dropped_connection_comes_back_2_5_s_later_without_a_second_onConnect()
    {
        Connect();
        server.Current.Abort();
        // The client has to notice the drop before game time moves, or the 2.5 s would start late
        // and the looks at 2.3 and 2.7 s would miss their mark.
        Settle(() => socket.client?.State != System.Net.WebSockets.WebSocketState.Open);
        RunTo(2.3);
        Assert.Equal(1, server.Connections);
        RunTo(2.7);
        Settle(() => server.Connections == 2);
        Assert.Equal(2, server.Connections);
        Settle(() => !socket.reconnecting);
        Assert.False(socket.reconnecting);
        Assert.Equal(1, connects);
    }

    [Fact]
    public void A_closed_connection_is_reported_lost_at_once_and_retried()
    {
        Connect();
        server.Current.Abort();
        Settle(() => socket.client?.State != System.Net.WebSockets.WebSocketState.Open);
        // Far less than the 2 s of silence, so this report comes from the lost connection itself.
        RunTo(0.1);
        Assert.Equal(new[] { false }, beats);
        RunTo(2.7);
        Settle(() => server.Connections == 2);
        Assert.Equal(2, server.Connections);
        server.Send("beat");
        Settle(() => beats.Count == 2);
        Assert.Equal(new[] { false, true }, beats);
    }

    [Fact]
    public void A_failed_first_attempt_retries_every_2_5_s_and_calls_onConnect_once()
    {
        server.Refuse = true;
        Connect();
        Assert.True(socket.reconnecting);
        Assert.Equal(0, connects);
        RunTo(2.7);
        // The second attempt, due at 2.5 s, is refused too. Its failure must be back before more
        // time passes, since the next 2.5 s count from there and end by 5.2 s, inside the run to
        // 5.4 s.
        Settle(() => socket.reconnectTimer >= 0);
        Assert.Equal(0, connects);
        server.Refuse = false;
        RunTo(5.4);
        Settle(() => connects == 1);
        Assert.Equal(1, connects);
        server.Current.Abort();
        Settle(() => socket.client?.State != System.Net.WebSockets.WebSocketState.Open);
        RunTo(8.3);
        // Refused attempts are not in the server's count, so this is the second connection it
        // accepted.
        Settle(() => server.Connections == 2);
        Assert.Equal(2, server.Connections);
        Assert.Equal(1, connects);
    }

    [Fact]
    public void Sends_go_out_in_order_and_nothing_goes_after_close()
    {
        Connect();
        socket.send("a");
        socket.send("b");
        socket.send("c");
        Settle(() => server.Texts().Length == 3);
        Assert.Equal(new[] { "a", "b", "c" }, server.Texts());
        socket.close();
        Settle(() => socket.client == null);
        Assert.Null(socket.client);
        socket.send("late");
        // Ten seconds outlast the beat, silence and retry limits, any of which would show if close
        // had left it running.
        RunTo(10);
        Assert.Equal(new[] { "a", "b", "c" }, server.Texts());
        Assert.Equal(1, server.Connections);
    }

    [Fact]
    public void A_message_in_several_frames_is_put_together_and_one_over_64_KiB_is_dropped()
    {
        Connect();
        server.SendFrames(Encoding.UTF8.GetBytes("result;1;7;0;0;0;0"), 3);
        Settle(() => messages.Count == 1);
        Assert.Equal(new[] { "result;1;7;0;0;0;0" }, messages);

        // 70,000 bytes exceed 64 KiB, which is 65,536. The short message sent next must be the
        // second to arrive, with nothing of the long one before it.
        server.SendFrames(Encoding.UTF8.GetBytes(new string('x', 70_000)), 2048);
        server.Send("after");
        Settle(() => messages.Count == 2);
        Assert.Equal("after", messages[1]);
        Assert.Contains(((MemoryLog)Engine.log).lines, l => l.Contains("was dropped"));
    }

    [Fact]
    public void Invalid_UTF_8_ends_that_connection_and_the_next_one_reads_on()
    {
        Connect();
        // 0xC3 opens a two-byte character that 0x28 cannot complete, so the text is invalid from
        // its second byte on.
        server.SendFrames(new byte[] { (byte)'r', 0xC3, 0x28, 0xFF, 0xFE, (byte)';' }, 2);
        Settle(() => socket.client?.State != System.Net.WebSockets.WebSocketState.Open);
        Assert.Empty(messages);
        RunTo(3);
        Settle(() => server.Connections == 2 && !socket.reconnecting);
        server.Send("next");
        Settle(() => messages.Count == 1);
        Assert.Equal(new[] { "next" }, messages);
    }

    [Fact]
    public void Before_it_is_configured_tick_does_nothing()
    {
        Connect(configure: false);
        // Eight seconds pass all the limits that Connect would otherwise have set.
        RunTo(8);
        Assert.Equal(0, Beats());
        Assert.Empty(beats);
        Assert.Equal(1, server.Connections);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("http://127.0.0.1/not-a-socket")]
    public void A_reconnect_before_an_address_has_parsed_fails_as_unreachable_and_a_later_connect_still_opens(string? badAddress)
    {
        // The null case calls reconnect with no earlier connect; the other case has been given an
        // address of the wrong scheme.
        if (badAddress != null)
        {
            socket.connect(badAddress, () => connects++, messages.Add, _ => { }, beats.Add);
        }
        socket.reconnect();
        // A failed attempt hands back to the retry timing, which a thrown attempt would leave stopped.
        Settle(() => socket.reconnectTimer >= 0);
        Assert.Equal(0, socket.reconnectTimer);
        Assert.True(socket.reconnecting);
        Assert.Equal(0, server.Connections);
        socket.connect(Address, () => connects++, messages.Add, _ => { }, beats.Add);
        Settle(() => connects > 0);
        Assert.Equal(1, connects);
        Assert.False(socket.reconnecting);
    }

    [Fact]
    public async Task Reading_after_close_ends_at_once_without_a_fault()
    {
        Connect();
        socket.close();
        Settle(() => socket.client == null);
        // Called directly with no client left: an exception here would fail the test through the
        // await.
        await socket.websocketRead();
        Assert.Null(socket.client);
    }
}
