/*
 * Sends registrations, check-ins and duel connections to a test server from a chosen local IP
 * address, optionally with a forwarded-for header. One handler binds each outgoing socket to that
 * address, and both the HTTP clients and the WebSocket go through it. Attempts report a status
 * code instead of throwing when the server refuses them, so a test can compare accepted and
 * refused ones.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Halka.Server.Tests.Support;

/// <summary>A game on a local address of its own, its requests carrying <c>forwarded</c> as X-Forwarded-For.</summary>
public sealed class AddressClient(LiveServer server, Halka.Server.Accounts.Registration account, string from, string? forwarded)
{
    public enum Kind { Connect, Register }

    private readonly SocketsHttpHandler handler = new()
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the source address the server sees; port 0 lets the
            // system pick a free port.
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    };

    /// <summary>One duel connection or registration: OK when it went through (the socket opened, or the reply came).</summary>
    public async Task<HttpStatusCode> TryAsync(Kind kind) =>
        kind == Kind.Connect ? await ConnectAsync() : await GetAsync(
            $"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir{Random.Shared.Next(10000, 100000)}");

    /// <summary>
    /// Returns the reply's text; unlike TryAsync, it throws on an unsuccessful status.
    /// </summary>
    public async Task<string> CheckInAsync()
    {
        using var http = Http();
        return await http.GetStringAsync(
            $"/vela/action.aspx?p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(account.Id)}&p3={account.Confirmation}");
    }

    private async Task<HttpStatusCode> GetAsync(string path)
    {
        using var http = Http();
        using var reply = await http.GetAsync(path);
        return reply.StatusCode;
    }

    private HttpClient Http()
    {
        // The handler is shared by later calls, so disposing a client must leave it open.
        var http = new HttpClient(handler, disposeHandler: false) { BaseAddress = server.Game.Http.BaseAddress };
        if (forwarded != null)
            http.DefaultRequestHeaders.Add("X-Forwarded-For", forwarded);
        return http;
    }

    private async Task<HttpStatusCode> ConnectAsync()
    {
        using var socket = new ClientWebSocket();
        // Without this the socket would not keep the HTTP status of a refused upgrade, which the
        // catch below returns.
        socket.Options.CollectHttpResponseDetails = true;
        if (forwarded != null)
            socket.Options.SetRequestHeader("X-Forwarded-For", forwarded);
        using var invoker = new HttpMessageInvoker(handler, disposeHandler: false);
        try
        {
            await socket.ConnectAsync(server.DuelUri(account.Id, account.Confirmation), invoker, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            return socket.HttpStatusCode;
        }
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        return HttpStatusCode.OK;
    }
}
