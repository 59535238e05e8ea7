using System.Net.WebSockets;

namespace Halka.Server.Tests.Support;

/// <summary>
/// A WebSocket whose peer the test plays: every send waits until the test lets the kernel take it, or until the
/// server cancels it; the receive waits until the server cancels it. So a test decides how fast the peer reads.
/// </summary>
public sealed class PeerSocket : WebSocket
{
    private readonly Queue<TaskCompletionSource> sends = new();
    private readonly Lock gate = new();

    public override WebSocketCloseStatus? CloseStatus => null;
    public override string? CloseStatusDescription => null;
    public override WebSocketState State => WebSocketState.Open;
    public override string? SubProtocol => null;

    /// <summary>Sends begun and not yet taken.</summary>
    public int Waiting
    {
        get
        {
            lock (gate)
                return sends.Count(s => !s.Task.IsCompleted);
        }
    }

    /// <summary>Lets the oldest waiting send through, as a peer that reads it.</summary>
    public void TakeOne()
    {
        lock (gate)
            while (sends.TryDequeue(out var send))
                if (send.TrySetResult())
                    return;
    }

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage,
        CancellationToken cancellationToken)
    {
        var send = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellationToken.Register(() => send.TrySetCanceled(cancellationToken));
        lock (gate)
            sends.Enqueue(send);
        return send.Task;
    }

    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage,
        CancellationToken cancellationToken) =>
        new(SendAsync(ArraySegment<byte>.Empty, messageType, endOfMessage, cancellationToken));

    public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer,
        CancellationToken cancellationToken)
    {
        await Task.Delay(Timeout.Infinite, cancellationToken);
        throw new InvalidOperationException("never reached");
    }

    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription,
        CancellationToken cancellationToken) => Task.CompletedTask;

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription,
        CancellationToken cancellationToken) => Task.CompletedTask;

    public override void Abort()
    {
    }

    public override void Dispose()
    {
    }
}
