using System.Diagnostics.CodeAnalysis;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Halka.Server.Accounts;

namespace Halka.Server.Tests.Support;

/// <summary>
/// A real WebSocket client speaking the duel protocol. A background loop collects every text message; "beat" is
/// counted and kept out of the way, and so are the notices of an opponent gone and back and "norace", which have
/// inboxes of their own. Every wait has a generous safety limit so a broken server fails a test instead of hanging it.
/// </summary>
public sealed class DuelClient : IAsyncDisposable
{
    public static readonly TimeSpan SafetyLimit = TimeSpan.FromSeconds(20);

    private readonly ClientWebSocket socket;
    private readonly Channel<string> inbox = Channel.CreateUnbounded<string>();
    private readonly Channel<string> notices = Channel.CreateUnbounded<string>();
    // Every connection hears whether the server runs a race of its player; the tests that care read it apart.
    private readonly Channel<string> noRaces = Channel.CreateUnbounded<string>();
    private readonly TaskCompletionSource<WebSocketCloseStatus?> closed =
        new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly SemaphoreSlim sending = new(1, 1);
    private int beats;

    private DuelClient(ClientWebSocket socket, Registration account)
    {
        this.socket = socket;
        Account = account;
        _ = ReadAsync();
    }

    public Registration Account { get; }
    public int AccountId => Account.Id;
    public int Beats => Volatile.Read(ref beats);

    public static async Task<DuelClient> ConnectAsync(Uri uri, Registration account)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        socket.Options.CollectHttpResponseDetails = true;
        using var limit = new CancellationTokenSource(SafetyLimit);
        await socket.ConnectAsync(uri, limit.Token);
        return new DuelClient(socket, account);
    }

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true);

    public async Task SendAsync(byte[] bytes, WebSocketMessageType type, bool endOfMessage)
    {
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(bytes, type, endOfMessage, CancellationToken.None);
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>The next message other than "beat".</summary>
    public async Task<string> NextAsync()
    {
        using var limit = new CancellationTokenSource(SafetyLimit);
        try
        {
            return await inbox.Reader.ReadAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"account {AccountId}: no message came");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"account {AccountId}: closed with {await closed.Task} while a message was awaited");
        }
    }

    /// <summary>The next notice of the opponent's connection ("opponentgone;…" or "opponentback").</summary>
    public async Task<string> NextNoticeAsync()
    {
        using var limit = new CancellationTokenSource(SafetyLimit);
        try
        {
            return await notices.Reader.ReadAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"account {AccountId}: no notice came");
        }
    }

    /// <summary>The next "norace" notice, which <see cref="NextAsync"/> leaves out like the beats.</summary>
    public async Task<string> NoRaceAsync()
    {
        using var limit = new CancellationTokenSource(SafetyLimit);
        try
        {
            return await noRaces.Reader.ReadAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"account {AccountId}: no \"norace\" came");
        }
    }

    /// <summary>Whether a "norace" notice has come already, without waiting for one.</summary>
    public bool HeardNoRace => noRaces.Reader.Count > 0;

    /// <summary>A message other than "beat" that has come already, without waiting for one.</summary>
    public bool TryNext([MaybeNullWhen(false)] out string message) => inbox.Reader.TryRead(out message);

    /// <summary>Skips messages until one starts with <paramref name="prefix"/>.</summary>
    public async Task<string> WaitForAsync(string prefix)
    {
        while (true)
        {
            var message = await NextAsync();
            if (message.StartsWith(prefix, StringComparison.Ordinal))
                return message;
        }
    }

    /// <summary>The close status the server sent, once it has closed the connection (null when it just went away).</summary>
    public async Task<WebSocketCloseStatus?> ClosedAsync() => await closed.Task.WaitAsync(SafetyLimit);

    public bool IsOpen => socket.State == WebSocketState.Open;

    /// <summary>Loses the connection without a closing handshake, as a phone losing its network does.</summary>
    public void Drop() => socket.Abort();

    private async Task ReadAsync()
    {
        var buffer = new byte[16384];
        try
        {
            while (true)
            {
                var filled = 0;
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, filled, buffer.Length - filled),
                        CancellationToken.None);
                    filled += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    closed.TrySetResult(result.CloseStatus);
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    break;
                }
                var text = Encoding.UTF8.GetString(buffer, 0, filled);
                if (text == "beat")
                    Interlocked.Increment(ref beats);
                else if (text == "opponentback" || text.StartsWith("opponentgone;", StringComparison.Ordinal))
                    notices.Writer.TryWrite(text);
                else if (text.StartsWith("norace;", StringComparison.Ordinal))
                    noRaces.Writer.TryWrite(text);
                else
                    inbox.Writer.TryWrite(text);
            }
        }
        catch (Exception)
        {
            closed.TrySetResult(null);
        }
        finally
        {
            inbox.Writer.TryComplete();
            notices.Writer.TryComplete();
        }
    }

    public ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
