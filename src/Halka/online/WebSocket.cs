using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using System.Text;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The duel's one long-lived connection: opens it, reads text messages in a loop, sends one message at a time from a
/// queue, keeps a heartbeat of "beat" messages both ways, reports a silent server and reconnects by itself. The
/// socket works in the background; every step after a wait resumes on the main thread between frames, so no field
/// needs a lock. Life cycle: new → opening → open → (lost → replacing →) open … → closed by <see cref="close"/>.
/// </summary>
public sealed partial class WebSocket
{
    /// <summary>A message that grows past this many bytes over its frames is dropped, not kept growing.</summary>
    public const int MAX_MESSAGE_BYTES = 64 * 1024;

    private const int RECEIVE_BUFFER = 2048;
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(10);

    // Made by the first connect, so that a game that never duels never loads the WebSocket and HTTP assemblies for
    // it; null again once closed, until the next connect.
    public ClientWebSocket? client;
    public Action<string>? onMessage;
    public Action<WebSocketState>? onClose;
    public Action<bool>? beatState;
    public Action? onConnect;
    public float beatPeriod;
    public float beatSendTimer;
    public float beatReceiveTimer;
    public float reconnectTimeout;
    public float beatLostTimeout;
    public float reconnectPeriod;
    public float reconnectTimer;
    /// <summary>The address of the last connect that parsed; null before one.</summary>
    public Uri? url;
    public bool firstOpen = true;
    public bool connecting;
    public List<string> sendMessageList = new();
    public bool reconnecting;
    public bool isSending;

    private readonly MainThread mainThread;

    public WebSocket() => mainThread = Engine.RunningScene().mainThread;

    public void setBeatConfiguration(float beatPeriod, float reconnectTimeout, float beatLostTimeout, float reconnectPeriod)
    {
        this.beatPeriod = beatPeriod;
        this.reconnectTimeout = reconnectTimeout;
        this.beatLostTimeout = beatLostTimeout;
        this.reconnectPeriod = reconnectPeriod;
    }

    /// <summary>Opens the connection; returns at once. A failed attempt leaves the reconnect timing to <see cref="tick"/>.</summary>
    public void connect(string url, Action onConnect, Action<string> onMessage, Action<WebSocketState> onClose, Action<bool> beatState)
    {
        client ??= new ClientWebSocket();
        this.onConnect = onConnect;
        this.onMessage = onMessage;
        this.onClose = onClose;
        this.beatState = beatState;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || (parsed.Scheme != "ws" && parsed.Scheme != "wss"))
        {
            Engine.log.Write("duel connection: the address does not parse");
            return;
        }
        this.url = parsed;
        _ = Connecting(client);
    }

    private async Task Connecting(ClientWebSocket socket)
    {
        connecting = true;
        await Open(socket);
        await mainThread.Resume();
        if (socket != client)
        {
            // Closed for good while it was opening: a later connect has its own attempt.
            socket.Dispose();
            return;
        }
        connecting = false;
        if (socket.State == WebSocketState.Open)
        {
            onConnect?.Invoke();
            firstOpen = false;
            reconnecting = false;
            _ = websocketRead();
        }
        else
        {
            reconnecting = true;
        }
    }

    /// <summary>Sends the text as one frame, or queues it behind the send under way. A failed send loses that message.</summary>
    public void send(string text)
    {
        if (isSending)
        {
            sendMessageList.Add(text);
            return;
        }
        _ = Sending(text);
    }

    private async Task Sending(string text)
    {
        isSending = true;
        ClientWebSocket? socket = client;
        try
        {
            if (socket != null)
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException or ObjectDisposedException or IOException)
        {
            // The message is lost; the queue goes on.
        }
        await mainThread.Resume();
        isSending = false;
        if (sendMessageList.Count > 0)
        {
            string next = sendMessageList[0];
            sendMessageList.RemoveAt(0);
            send(next);
        }
    }

    /// <summary>
    /// Closes the connection for good: an open one with a normal closure, one still opening or lost at once. Nothing
    /// reconnects afterwards; the next <see cref="connect"/> starts afresh with a new client.
    /// </summary>
    public void close()
    {
        ClientWebSocket? socket = client;
        if (socket == null)
        {
            return;
        }
        client = null;
        connecting = false;
        reconnecting = false;
        firstOpen = true;
        reconnectTimer = 0;
        beatSendTimer = 0;
        beatReceiveTimer = 0;
        sendMessageList.Clear();
        if (socket.State == WebSocketState.Open)
        {
            _ = Closing(socket);
            return;
        }
        socket.Abort();
        socket.Dispose();
        onClose?.Invoke(WebSocketState.Aborted);
    }

    private async Task Closing(ClientWebSocket socket)
    {
        try
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException or ObjectDisposedException or IOException)
        {
            await mainThread.Resume();
            Engine.log.Write($"duel connection: close failed: {e.Message}");
            socket.Dispose();
            return;
        }
        await mainThread.Resume();
        onClose?.Invoke(socket.State);
        socket.Dispose();
    }

    /// <summary>Once a frame: the heartbeat, the silence watch and the reconnect timing.</summary>
    public void tick(float delta)
    {
        // The heartbeat is configured by the first connect. Until then nothing here touches the client, whose very
        // field would load the WebSocket assemblies when the tick, which runs from the first frame, is compiled.
        if (beatPeriod <= 0)
        {
            return;
        }
        tickConnection(delta);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void tickConnection(float delta)
    {
        if (client == null)
        {
            return;
        }
        if (reconnecting)
        {
            reconnectTimer += delta;
            if (reconnectTimer >= reconnectPeriod)
            {
                reconnect();
            }
            return;
        }
        if (client.State == WebSocketState.Open)
        {
            beatSendTimer += delta;
            if (beatSendTimer >= beatPeriod)
            {
                send("beat");
                beatSendTimer = 0;
            }
            float r = beatReceiveTimer;
            if (r < beatLostTimeout && r + delta >= beatLostTimeout)
            {
                beatState?.Invoke(false);
            }
            beatReceiveTimer = r + delta;
            if (beatReceiveTimer >= reconnectTimeout)
            {
                beatReceiveTimer = 0;
                reconnect();
            }
        }
        else if (!connecting && !firstOpen)
        {
            // A closed socket is as good as a silent server, and says so at once rather than never.
            reconnecting = true;
            beatState?.Invoke(false);
        }
    }

    /// <summary>Replaces the client by a new one, without a closing handshake, and opens it again.</summary>
    public void reconnect()
    {
        reconnectTimer = -10000;
        reconnecting = true;
        client?.Abort();
        client?.Dispose();
        client = new ClientWebSocket();
        _ = Reconnecting(client);
    }

    private async Task Reconnecting(ClientWebSocket socket)
    {
        await Open(socket);
        await mainThread.Resume();
        if (socket != client)
        {
            socket.Dispose();
            return;
        }
        if (socket.State == WebSocketState.Open)
        {
            reconnecting = false;
            beatReceiveTimer = 0;
            _ = websocketRead();
            if (firstOpen && onConnect != null)
            {
                onConnect();
                firstOpen = false;
            }
        }
        reconnectTimer = 0;
    }

    private async Task Open(ClientWebSocket socket)
    {
        if (url == null)
        {
            // No connect has given an address yet: the attempt fails as an unreachable server's would.
            return;
        }
        using var timeout = new CancellationTokenSource(OpenTimeout);
        try
        {
            await socket.ConnectAsync(url, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException or ObjectDisposedException or OperationCanceledException
                                      or IOException or System.Net.Http.HttpRequestException)
        {
            // A failed attempt shows only in the client's state.
        }
    }
}
