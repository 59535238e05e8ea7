using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Halka.Server.Metrics;

namespace Halka.Server.Duel;

/// <summary>
/// One player's WebSocket. Lives from the upgrade until the socket closes: a read loop hands whole text messages to
/// the hub and sends what that queued for this socket, a writer sends what is queued otherwise, one send at a time,
/// and a close asked for by anyone goes out after what is already queued. A peer that does not answer a close within
/// the grace time is cut off. Every frame the peer sends counts towards the rate limit (pings and fragments too), as
/// the counting stream under the socket sees them.
/// </summary>
public sealed class Connection
{
    // The game answers a beat with the same word.
    private static readonly byte[] BeatBytes = Encoding.UTF8.GetBytes(ServerMessages.Beat);

    private readonly WebSocket socket;
    private readonly ServerOptions options;
    private readonly ServerMetrics metrics;
    private readonly Channel<byte[]> outbox;
    private readonly FrameRate rate;
    private readonly TimeProvider time;
    // Cancelled a close grace after a close was asked for, on the server's clock.
    private readonly CancellationTokenSource cut;
    // One send at a time on the socket, from the writer or from the read loop.
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly ConcurrentDictionary<byte[], TaskCompletionSource<bool>> handing = new(ReferenceEqualityComparer.Instance);
    private CloseRequest? closing;
    private long lastHeardMs;
    private long nextBeatMs;
    private int tooManyFrames;
    private int writerDone;
    // When the latest answer was read (Stopwatch ticks), until a result goes out; zero when none waits.
    private long answerReadAt;

    public Connection(WebSocket socket, FrameCountingStream frames, int accountId, ServerOptions options,
        ServerMetrics metrics, TimeProvider time)
    {
        this.time = time;
        cut = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        this.socket = socket;
        this.options = options;
        this.metrics = metrics;
        AccountId = accountId;
        outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(options.SendQueueLimit) { SingleReader = true });
        rate = new FrameRate(options.MaxFramesPerSecond);
        lastHeardMs = MonotonicMs.Of(time);
        // Each connection beats on a phase of its own: thousands of sockets that all got theirs in the same tick
        // would queue thousands of sends at once, and every answer read in that moment would wait behind them.
        nextBeatMs = lastHeardMs + Random.Shared.NextInt64((long)options.BeatInterval.TotalMilliseconds + 1);
        frames.FramesRead = CountFrames;
    }

    public int AccountId { get; }

    public long LastHeardMs => Volatile.Read(ref lastHeardMs);

    /// <summary>Queues one text message; a client that lets too many pile up is cut off.</summary>
    public void Send(byte[] utf8)
    {
        if (!outbox.Writer.TryWrite(utf8) && closing == null)
            Close(WebSocketCloseStatus.PolicyViolation, "slow reader");
    }

    /// <summary>
    /// Queues a message that must not be lost unnoticed (a win): true once the socket has taken it, false when it
    /// never will, because this connection closed first.
    /// </summary>
    public Task<bool> HandAsync(byte[] utf8)
    {
        // A buffer of its own, so the writer knows this very send.
        var own = (byte[])utf8.Clone();
        var handed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        handing[own] = handed;
        if (!outbox.Writer.TryWrite(own))
        {
            if (closing == null)
                Close(WebSocketCloseStatus.PolicyViolation, "slow reader");
            Unhanded(own);
        }
        else if (Volatile.Read(ref writerDone) != 0)
        {
            Unhanded(own);
        }
        return handed.Task;
    }

    private void Unhanded(byte[] message)
    {
        if (handing.TryRemove(message, out var handed))
            handed.TrySetResult(false);
    }

    /// <summary>
    /// Sends "beat" when this connection's beat is due; the ticker calls it, one call at a time. With
    /// <paramref name="here"/> (the caller holds no lock) a socket with nothing queued and no send under way takes it on
    /// the caller's thread, as the read loop takes its own result: with every beat woken on the thread pool, the
    /// writers' wake-ups were most of the work items of a server with 10,000 sockets.
    /// </summary>
    public void BeatIfDue(long nowMs, bool here = false)
    {
        if (nowMs < nextBeatMs)
            return;
        nextBeatMs += (long)options.BeatInterval.TotalMilliseconds;
        if (nextBeatMs <= nowMs)
            nextBeatMs = nowMs + (long)options.BeatInterval.TotalMilliseconds;
        if (!here || Volatile.Read(ref closing) != null || outbox.Reader.TryPeek(out _) || !sending.Wait(0))
        {
            Send(DuelMessages.Beat);
            return;
        }
        ValueTask sent;
        try
        {
            sent = socket.SendAsync(DuelMessages.Beat.AsMemory(), WebSocketMessageType.Text, true, cut.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                      or ObjectDisposedException)
        {
            // The writer meets the same broken socket.
            sending.Release();
            return;
        }
        if (sent.IsCompletedSuccessfully)
            sending.Release();
        else
            _ = BeatSentAsync(sent);
    }

    private async Task BeatSentAsync(ValueTask sent)
    {
        try
        {
            await sent;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                      or ObjectDisposedException)
        {
            // As above.
        }
        finally
        {
            sending.Release();
        }
    }

    public void Close(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.CompareExchange(ref closing, new CloseRequest(status, reason), null) != null)
            return;
        outbox.Writer.TryComplete();
        cut.CancelAfter(options.CloseGrace);
    }

    public async Task RunAsync(IDuelHub hub)
    {
        metrics.ConnectionOpened();
        var writer = WriteAsync();
        try
        {
            await ReadAsync(hub);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The peer went away or ignored our close: either way this connection is over.
        }
        finally
        {
            await hub.DetachAsync(this);
            Close(WebSocketCloseStatus.NormalClosure, "");
            await writer;
            metrics.ConnectionClosed();
        }
    }

    private async Task ReadAsync(IDuelHub hub)
    {
        var buffer = new byte[options.MaxMessageBytes + 1];
        while (true)
        {
            var filled = 0;
            ValueWebSocketReceiveResult received;
            do
            {
                received = await socket.ReceiveAsync(buffer.AsMemory(filled), cut.Token);
                if (Volatile.Read(ref tooManyFrames) != 0)
                {
                    await RefuseAsync(buffer, WebSocketCloseStatus.PolicyViolation, "too many frames");
                    return;
                }
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    Close(WebSocketCloseStatus.NormalClosure, "");
                    return;
                }
                filled += received.Count;
                if (filled > options.MaxMessageBytes)
                {
                    await RefuseAsync(buffer, WebSocketCloseStatus.MessageTooBig, "message too big");
                    return;
                }
            } while (!received.EndOfMessage);

            Volatile.Write(ref lastHeardMs, MonotonicMs.Of(time));
            if (received.MessageType != WebSocketMessageType.Text)
                continue;
            // The heartbeat, most of what a connection reads, has done its part once it is heard: neither hub acts
            // on it, so it is neither decoded nor handed on.
            if (buffer.AsSpan(0, filled).SequenceEqual(BeatBytes))
                continue;
            var text = Encoding.UTF8.GetString(buffer, 0, filled);
            if (text.StartsWith("answer;", StringComparison.Ordinal))
                Volatile.Write(ref answerReadAt, Stopwatch.GetTimestamp());
            await hub.ReceiveAsync(this, text);
            await SendNowAsync();
        }
    }

    /// <summary>
    /// Runs on the read loop, inside the socket's receive, for every read that held frames. Control frames never
    /// come out of the receive, so the close is asked for here; the loop stops reading once the receive returns.
    /// </summary>
    private void CountFrames(int frames)
    {
        var now = MonotonicMs.Of(time);
        for (var i = 0; i < frames; i++)
        {
            if (!rate.Allow(now))
            {
                Volatile.Write(ref tooManyFrames, 1);
                Close(WebSocketCloseStatus.PolicyViolation, "too many frames");
                return;
            }
        }
    }

    /// <summary>Closes for a broken rule and reads nothing more from the peer but its close.</summary>
    private async Task RefuseAsync(byte[] buffer, WebSocketCloseStatus status, string reason)
    {
        metrics.FramesRefused(reason);
        Close(status, reason);
        while ((await socket.ReceiveAsync(buffer.AsMemory(), cut.Token)).MessageType != WebSocketMessageType.Close)
        {
        }
    }

    /// <summary>
    /// Sends, on the read loop and outside the hub's lock, what the message just read queued (the answering
    /// player's own result), unless a send of this socket is already under way: then the writer takes it, as it
    /// takes everything queued from elsewhere. Waking the writer on the thread pool cost every answer a hop.
    /// </summary>
    private async Task SendNowAsync()
    {
        if (!outbox.Reader.TryPeek(out _) || !sending.Wait(0))
            return;
        try
        {
            await SendQueuedAsync();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                      or ObjectDisposedException)
        {
            // The writer meets the same broken socket and leaves any win unhanded.
        }
        finally
        {
            sending.Release();
        }
    }

    private async Task WriteAsync()
    {
        try
        {
            while (await outbox.Reader.WaitToReadAsync(cut.Token))
            {
                await sending.WaitAsync(cut.Token);
                try
                {
                    await SendQueuedAsync();
                }
                finally
                {
                    sending.Release();
                }
            }
            // Held from here on: nothing may go out after the close.
            await sending.WaitAsync(cut.Token);
            // Only Close completes the outbox, and it sets the request first.
            var close = Volatile.Read(ref closing)!;
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(close.Status, close.Reason, cut.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                      or ObjectDisposedException)
        {
            // Nothing more can reach this peer.
        }
        Volatile.Write(ref writerDone, 1);
        foreach (var message in handing.Keys)
            Unhanded(message);
    }

    private static bool IsResult(byte[] utf8) => utf8.AsSpan().StartsWith("result;"u8);

    /// <summary>Sends what is queued, in order; the caller holds <see cref="sending"/>, so one send at a time.</summary>
    private async Task SendQueuedAsync()
    {
        while (outbox.Reader.TryRead(out var message))
        {
            await socket.SendAsync(message.AsMemory(), WebSocketMessageType.Text, true, cut.Token);
            if (IsResult(message) && Interlocked.Exchange(ref answerReadAt, 0) is var readAt and not 0)
                metrics.AnswerDecided(readAt);
            if (handing.TryRemove(message, out var handed))
                handed.TrySetResult(true);
        }
    }
}
