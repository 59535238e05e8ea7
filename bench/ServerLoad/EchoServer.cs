/*
 * Runs a web application whose one route accepts WebSocket connections and returns what each
 * client sends, in the order received. Each connection gets its own buffer and loop, which ends on
 * the client's close frame or when the connection drops. While StageTimes is on, the loop also
 * notes when chosen messages arrive and when their echo has been sent.
 */
using System.Net.WebSockets;
using System.Text;

namespace Halka.Bench.ServerLoad;

/// <summary>The baseline: Kestrel's own WebSocket support sending every message straight back, nothing else.</summary>
public static class EchoServer
{
    public const string Path = "/echo";

    public static void Run(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var app = builder.Build();
        app.UseWebSockets();
        app.Map(Path, async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 400;
                return;
            }
            // A zero interval turns off the server's own keep-alive frames, so they add nothing to
            // the echoed traffic.
            using var socket = await context.WebSockets.AcceptWebSocketAsync(
                new WebSocketAcceptContext { KeepAliveInterval = TimeSpan.Zero });
            var buffer = new byte[4097];
            try
            {
                while (true)
                {
                    var received = await socket.ReceiveAsync(buffer.AsMemory(), context.RequestAborted);
                    if (received.MessageType == WebSocketMessageType.Close)
                    {
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                        return;
                    }
                    // Only data starting with 'a' is followed and decoded, so the rest costs no
                    // string; null skips both notes.
                    var followed = StageTimes.On && buffer[0] == (byte)'a'
                        ? Encoding.UTF8.GetString(buffer, 0, received.Count) : null;
                    if (followed != null)
                        StageTimes.Note(0, 'r', followed);
                    // Type and end flag are passed on, so a message larger than the buffer goes
                    // back in pieces: 5000 bytes may return as 4097 unfinished, then 903 finishing
                    // it.
                    await socket.SendAsync(buffer.AsMemory(0, received.Count), received.MessageType,
                        received.EndOfMessage, context.RequestAborted);
                    if (followed != null)
                        StageTimes.Note(0, 's', followed);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                // The client went away.
            }
        });
        app.Run();
    }
}
