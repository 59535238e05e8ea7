using System.Net.WebSockets;
using System.Text;
using Halka.Platform;

namespace Halka;

public sealed partial class WebSocket
{
    /// <summary>
    /// The read loop of the current client: a message may come in several frames and is put together by the
    /// end-of-message flag; "beat" feeds the heartbeat, everything else goes to <see cref="onMessage"/>.
    /// </summary>
    public async Task websocketRead()
    {
        ClientWebSocket? socket = client;
        if (socket == null)
        {
            // Closed already: there is nothing to read.
            return;
        }
        bool error = false;
        var buffer = new byte[RECEIVE_BUFFER];
        var message = new List<byte>(RECEIVE_BUFFER);
        bool oversized = false;
        while (client == socket && socket.State == WebSocketState.Open && !error)
        {
            WebSocketReceiveResult? result = null;
            try
            {
                result = await socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or InvalidOperationException or ObjectDisposedException or IOException)
            {
                error = true;
            }
            await mainThread.Resume();
            if (result == null || result.MessageType == WebSocketMessageType.Close)
            {
                continue;
            }
            if (!oversized)
            {
                message.AddRange(new ArraySegment<byte>(buffer, 0, result.Count));
                if (message.Count > MAX_MESSAGE_BYTES)
                {
                    Engine.log.Write($"duel connection: a message over {MAX_MESSAGE_BYTES} bytes was dropped");
                    oversized = true;
                    message.Clear();
                }
            }
            if (!result.EndOfMessage)
            {
                continue;
            }
            bool complete = !oversized && message.Count > 0;
            oversized = false;
            if (complete)
            {
                Deliver(Encoding.UTF8.GetString(message.ToArray()));
            }
            message.Clear();
        }
        Engine.log.Write($"read finished : {(error ? "True" : "False")}/{(reconnecting ? "True" : "False")}");
        if (!reconnecting && client == socket && socket.State == WebSocketState.Open)
        {
            try
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or InvalidOperationException or ObjectDisposedException or IOException)
            {
                // The connection is gone either way; the reconnect timing takes over.
            }
            await mainThread.Resume();
            onClose?.Invoke(socket.State);
        }
    }

    /// <summary>A failure in a handler is logged and swallowed: the loop reads on.</summary>
    private void Deliver(string text)
    {
        try
        {
            if (text == "beat")
            {
                beatReceiveTimer = 0;
                beatState?.Invoke(true);
            }
            else
            {
                onMessage?.Invoke(text);
            }
        }
        catch (Exception e)
        {
            Engine.log.Write($"duel message handler failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
