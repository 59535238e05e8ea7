using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Halka.Protocol;
using Halka.Server.Metrics;

namespace Halka.Server.Duel;

/// <summary>
/// One player's WebSocket. Lives from the upgrade until the socket closes: a read loop hands whole text messages to
/// the hub and sends what that queued for this socket, a writer sends what is queued otherwise, one send at a time,
/// and a close asked for by anyone goes out after what is already queued. A peer that does not answer a close within
/// the grace time is cut off. Every frame the peer sends counts towards the rate limit (pings and fragments too), as
/// the counting stream under the socket sees them. A peer that does not read is cut off too, once what it has not
/// taken (the queue and the send under way, which waits on the kernel's buffer) passes a size or an age. The read
/// loop reads on while the hub is slow (a Redis away), its messages waiting in order for the hub, so the frames are
/// counted as the peer sent them, not in a burst as the hub catches up.
/// </summary>
public sealed class Connection
{
    private const long NotSending = long.MinValue;
    // Messages read but not yet taken by the hub; a peer that gets this far ahead of a slow hub is flooding it.
    private const int WaitingLimit = 64;
    private const int ReadBufferStart = 256;
    // The game answers a beat with the same word.
    private static readonly byte[] BeatBytes = Encoding.UTF8.GetBytes(ServerMessages.Beat);

    private readonly WebSocket socket;
    private readonly ServerOptions options;
    private readonly ServerMetrics metrics;
    private readonly Channel<Outgoing> outbox;
    // Read messages for the hub, handed on inline when it is idle, so a quick hub costs no hop.
    private readonly Channel<string> waiting = Channel.CreateBounded<string>(new BoundedChannelOptions(WaitingLimit)
    {
        SingleReader = true,
        SingleWriter = true,
        AllowSynchronousContinuations = true,
    });
    private string? lastWaiting;
    // The hand-on's send of what a message queued, which the read loop lets finish before its next receive, as
    // when it sent that itself: only the hub's own wait (Redis) runs beside the reads.
    private Task sendingNow = Task.CompletedTask;
    private readonly FrameRate rate;
    private readonly TimeProvider time;
    private readonly ILogger log;
    // Cancelled a close grace after a close was asked for, on the server's clock.
    private readonly CancellationTokenSource cut;
    // One send at a time on the socket, from the writer or from the read loop.
    private readonly SemaphoreSlim sending = new(1, 1);
    // Made with the first win handed: few connections ever carry one, and an empty one costs a kilobyte.
    private ConcurrentDictionary<byte[], TaskCompletionSource<bool>>? handing;
    private CloseRequest? closing;
    private long lastHeardMs;
    private long nextBeatMs;
    private int tooManyFrames;
    private int writerDone;
    // When the latest answer was read (Stopwatch ticks), until a result goes out; zero when none waits.
    private long answerReadAt;
    // Bytes queued or in the socket's send, not yet taken by the kernel.
    private long unsentBytes;
    // When the message in the socket's send was queued; NotSending while no send is under way.
    private long sendingQueuedMs = NotSending;

    public Connection(WebSocket socket, FrameCountingStream frames, int accountId, ServerOptions options,
        ServerMetrics metrics, TimeProvider time, ILogger log)
    {
        this.time = time;
        this.log = log;
        cut = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        this.socket = socket;
        this.options = options;
        this.metrics = metrics;
        AccountId = accountId;
        outbox = Channel.CreateBounded<Outgoing>(new BoundedChannelOptions(options.SendQueueLimit) { SingleReader = true });
        rate = new FrameRate(options.MaxFramesPerSecond);
        lastHeardMs = MonotonicMs.Of(time);
        // Each connection beats on a phase of its own: thousands of sockets that all got theirs in the same tick
        // would queue thousands of sends at once, and every answer read in that moment would wait behind them.
        nextBeatMs = lastHeardMs + Random.Shared.NextInt64((long)options.BeatInterval.TotalMilliseconds + 1);
        frames.FramesRead = CountFrames;
    }

    public int AccountId { get; }

    /// <summary>Its place among the hub's open connections, -1 while it is not one of them; the hub's, under its lock.</summary>
    public int OpenAt { get; set; } = -1;

    public long LastHeardMs => Volatile.Read(ref lastHeardMs);

    /// <summary>Queues one text message; a client that lets too much pile up is cut off.</summary>
    public void Send(byte[] utf8) => Queue(utf8);

    /// <summary>
    /// Queues the message, false when the queue is closed or full. Then, or when what waits is too much or too old,
    /// the peer is cut off as a slow reader: a beat is queued every second, so the age is looked at often enough.
    /// </summary>
    private bool Queue(byte[] utf8)
    {
        var now = MonotonicMs.Of(time);
        if (!outbox.Writer.TryWrite(new Outgoing(utf8, now)))
        {
            if (closing == null)
                CutSlowReader($"{options.SendQueueLimit} messages waiting");
            return false;
        }
        var unsent = Interlocked.Add(ref unsentBytes, utf8.Length);
        var queued = Volatile.Read(ref sendingQueuedMs);
        if (unsent > options.MaxUnsentBytes)
            CutSlowReader($"{unsent} bytes unsent");
        else if (queued != NotSending && now - queued > (long)options.MaxUnsentAge.TotalMilliseconds)
            CutSlowReader($"a message unsent after {now - queued} ms");
        return true;
    }

    private void CutSlowReader(string why)
    {
        if (TryClose(WebSocketCloseStatus.PolicyViolation, "slow reader"))
            log.LogWarning("cut the duel connection of account {Id}, which does not read what it is sent: {Why}",
                AccountId, why);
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
        Handing()[own] = handed;
        if (!Queue(own))
        {
            Unhanded(own);
        }
        else if (Volatile.Read(ref writerDone) != 0)
        {
            Unhanded(own);
        }
        return handed.Task;
    }

    private ConcurrentDictionary<byte[], TaskCompletionSource<bool>> Handing() =>
        LazyInitializer.EnsureInitialized(ref handing,
            static () => new ConcurrentDictionary<byte[], TaskCompletionSource<bool>>(ReferenceEqualityComparer.Instance));

    private void Unhanded(byte[] message)
    {
        if (Volatile.Read(ref handing)?.TryRemove(message, out var handed) == true)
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
        if (here)
            SendHere(DuelMessages.Beat);
        else
            Send(DuelMessages.Beat);
    }

    /// <summary>
    /// Sends the message on the caller's thread when nothing is queued and no send is under way, else queues it. A
    /// send hands the frame to the server's transport and rarely waits: then its end releases the socket. Waking the
    /// writer on the thread pool cost each beat, and each opponent's result, a hop the echo does not make.
    /// </summary>
    public void SendHere(byte[] utf8)
    {
        if (Volatile.Read(ref closing) != null || outbox.Reader.TryPeek(out _) || !sending.Wait(0))
        {
            Send(utf8);
            return;
        }
        ValueTask sent;
        try
        {
            sent = socket.SendAsync(utf8.AsMemory(), WebSocketMessageType.Text, true, cut.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                      or ObjectDisposedException)
        {
            // The writer meets the same broken socket.
            sending.Release();
            return;
        }
        if (sent.IsCompletedSuccessfully)
        {
            Sent(utf8);
            sending.Release();
        }
        else
            _ = SentHereAsync(sent, utf8);
    }

    private async Task SentHereAsync(ValueTask sent, byte[] utf8)
    {
        try
        {
            await sent;
            Sent(utf8);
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

    public void Close(WebSocketCloseStatus status, string reason) => TryClose(status, reason);

    /// <summary>Asks for the close; false when one was asked for already.</summary>
    private bool TryClose(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.CompareExchange(ref closing, new CloseRequest(status, reason), null) != null)
            return false;
        outbox.Writer.TryComplete();
        cut.CancelAfter(options.CloseGrace);
        return true;
    }

    public async Task RunAsync(IDuelHub hub)
    {
        metrics.ConnectionOpened();
        var writer = WriteAsync();
        var handing = HandOnAsync(hub);
        try
        {
            await ReadAsync();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The peer went away or ignored our close: either way this connection is over.
        }
        finally
        {
            waiting.Writer.TryComplete();
            try
            {
                // What was read before the end still counts (a retreat, a last answer).
                await handing;
            }
            finally
            {
                await hub.DetachAsync(this);
                Close(WebSocketCloseStatus.NormalClosure, "");
                await writer;
                metrics.ConnectionClosed();
            }
        }
    }

    private async Task ReadAsync()
    {
        // What the game sends is a few dozen bytes: the buffer starts small and grows only for a longer message, up to
        // one byte past the limit, which shows a message too big.
        var buffer = new byte[Math.Min(ReadBufferStart, options.MaxMessageBytes + 1)];
        while (true)
        {
            var filled = 0;
            ValueWebSocketReceiveResult received;
            await Volatile.Read(ref sendingNow);
            do
            {
                if (filled == buffer.Length)
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, options.MaxMessageBytes + 1));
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
            // The answer to a beat asks nothing of the hub either; hearing it is enough.
            if (text == GameMessages.Still)
                continue;
            // The game repeats its answer every second until the result comes: a repeat of the message still
            // waiting adds nothing.
            if (waiting.Reader.Count > 0 && text == lastWaiting)
                continue;
            if (text.StartsWith("answer;", StringComparison.Ordinal))
                Volatile.Write(ref answerReadAt, Stopwatch.GetTimestamp());
            if (!waiting.Writer.TryWrite(text))
            {
                await RefuseAsync(buffer, WebSocketCloseStatus.PolicyViolation, "too many frames");
                return;
            }
            lastWaiting = text;
        }
    }

    /// <summary>
    /// Hands the messages read to the hub, one at a time and in order, and sends what each queued for this socket
    /// (the answering player's own result) at once.
    /// </summary>
    private async Task HandOnAsync(IDuelHub hub)
    {
        try
        {
            await foreach (var text in waiting.Reader.ReadAllAsync())
            {
                await hub.ReceiveAsync(this, text);
                var send = SendNowAsync();
                Volatile.Write(ref sendingNow, send);
                await send;
            }
        }
        catch
        {
            // Nothing more would be handed on: the read loop must not go on reading for nobody.
            Close(WebSocketCloseStatus.InternalServerError, "");
            throw;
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
        foreach (var message in Volatile.Read(ref handing)?.Keys ?? [])
            Unhanded(message);
    }

    private static bool IsResult(byte[] utf8) => utf8.AsSpan().StartsWith("result;"u8);

    /// <summary>Sends what is queued, in order; the caller holds <see cref="sending"/>, so one send at a time.</summary>
    private async Task SendQueuedAsync()
    {
        while (outbox.Reader.TryRead(out var outgoing))
        {
            var message = outgoing.Utf8;
            Volatile.Write(ref sendingQueuedMs, outgoing.QueuedMs);
            await socket.SendAsync(message.AsMemory(), WebSocketMessageType.Text, true, cut.Token);
            Volatile.Write(ref sendingQueuedMs, NotSending);
            Interlocked.Add(ref unsentBytes, -message.Length);
            Sent(message);
            if (Volatile.Read(ref handing)?.TryRemove(message, out var handed) == true)
                handed.TrySetResult(true);
        }
    }

    /// <summary>A message went into the socket: a result ends the wait of the answer read last.</summary>
    private void Sent(byte[] message)
    {
        if (IsResult(message) && Interlocked.Exchange(ref answerReadAt, 0) is var readAt and not 0)
            metrics.AnswerDecided(readAt);
    }
}
