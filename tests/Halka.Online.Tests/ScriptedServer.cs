using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Halka.Online.Tests;

/// <summary>
/// A duel server whose every move the test scripts, on a free loopback port: it answers the account request with a
/// fixed account, records what each connection sends, and sends, splits, stays silent or drops as told.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentQueue<System.Net.WebSockets.WebSocket> sockets = new();
    // Set by the test's thread, read by the server's.
    private volatile Func<string, string?> accountReply;
    private volatile Func<string, string, string?> pageReply = (_, _) => null;
    private volatile bool dropNew;
    private volatile bool refuse;

    public ScriptedServer(int userId = 7)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.UseWebSockets();
        accountReply = _ => $"OK;{userId};secret";
        app.MapGet("/vela/action.aspx", (HttpContext context) =>
        {
            string query = context.Request.QueryString.Value ?? "";
            AccountQueries.Enqueue(query);
            string? reply = accountReply(query);
            return reply == null ? Results.StatusCode(500) : Results.Text(reply);
        });
        foreach (string path in new[] { Halka.Protocol.StandingsLine.Path, Halka.Protocol.HistoryLine.Path })
        {
            app.MapGet(path, (HttpContext context) =>
            {
                string query = context.Request.QueryString.Value ?? "";
                PageQueries.Enqueue(path + query);
                string? reply = pageReply(path, query);
                return reply == null ? Results.StatusCode(503) : Results.Text(reply);
            });
        }
        app.Map("/vela/wsvela.ashx", Accept);
        app.StartAsync().GetAwaiter().GetResult();
        Http = new Uri(app.Urls.First());
    }

    public Uri Http { get; }

    /// <summary>The reply to an account request, by its query; null answers HTTP 500.</summary>
    public Func<string, string?> AccountReply { get => accountReply; set => accountReply = value; }

    /// <summary>The reply to a lobby page (the leaderboard, the history), by its path and query; null answers HTTP 503, as by default.</summary>
    public Func<string, string, string?> PageReply { get => pageReply; set => pageReply = value; }

    /// <summary>The path and query of every lobby page asked for, in arrival order.</summary>
    public ConcurrentQueue<string> PageQueries { get; } = new();

    /// <summary>The query of every account request, in arrival order.</summary>
    public ConcurrentQueue<string> AccountQueries { get; } = new();

    /// <summary>What the game sent, every connection's messages in arrival order, "beat" included.</summary>
    public ConcurrentQueue<string> Received { get; } = new();

    public int Connections => sockets.Count;

    /// <summary>Whether a new connection is closed right after it opens.</summary>
    public bool DropNew { get => dropNew; set => dropNew = value; }

    /// <summary>Whether the upgrade is refused (503), so that the game's attempt to connect fails.</summary>
    public bool Refuse { get => refuse; set => refuse = value; }

    public System.Net.WebSockets.WebSocket Current => sockets.LastOrDefault() ?? throw new InvalidOperationException("no connection has come");

    public void Send(string text) => SendFrames(Encoding.UTF8.GetBytes(text), int.MaxValue);

    /// <summary>Sends the text as several frames of at most <paramref name="frameBytes"/> bytes each.</summary>
    public void SendFrames(byte[] bytes, int frameBytes)
    {
        System.Net.WebSockets.WebSocket socket = Current;
        for (int start = 0; start < bytes.Length; start += frameBytes)
        {
            int count = Math.Min(frameBytes, bytes.Length - start);
            socket.SendAsync(new ArraySegment<byte>(bytes, start, count), WebSocketMessageType.Text, start + count >= bytes.Length,
                CancellationToken.None).GetAwaiter().GetResult();
        }
    }

    public string[] Texts(bool withBeats = false) => Received.Where(t => withBeats || t != "beat").ToArray();

    private async Task Accept(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest || refuse)
        {
            context.Response.StatusCode = refuse ? 503 : 400;
            return;
        }
        System.Net.WebSockets.WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        sockets.Enqueue(socket);
        if (dropNew)
        {
            socket.Abort();
            return;
        }
        var buffer = new byte[8192];
        var message = new List<byte>();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                WebSocketReceiveResult r = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    break;
                }
                message.AddRange(buffer.AsSpan(0, r.Count).ToArray());
                if (r.EndOfMessage)
                {
                    Received.Enqueue(Encoding.UTF8.GetString(message.ToArray()));
                    message.Clear();
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The game went away; the test looks at what arrived.
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (System.Net.WebSockets.WebSocket s in sockets)
        {
            try
            {
                s.Abort();
            }
            catch (ObjectDisposedException)
            {
                // Its request has ended already.
            }
        }
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
