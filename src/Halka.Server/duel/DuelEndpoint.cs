using Halka;
using Halka.Server.Accounts;
using Halka.Server.Metrics;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http.Features;
using System.Data.Common;

namespace Halka.Server.Duel;

/// <summary>
/// "/vela/wsvela.ashx": checks the account ("p1" the encoded id, "p2" the confirmation) before the upgrade, then
/// hands the socket to the hub for as long as it stays open.
/// </summary>
public sealed class DuelEndpoint
{
    public const string Path = "/vela/wsvela.ashx";

    private readonly AccountStore accounts;
    private readonly IDuelHub hub;
    private readonly ServerOptions options;
    private readonly ServerMetrics metrics;
    private readonly FaultLatch readFaults;
    private readonly TimeProvider time;
    private readonly ILogger<DuelEndpoint> log;

    public DuelEndpoint(AccountStore accounts, IDuelHub hub, ServerOptions options, ServerMetrics metrics,
        TimeProvider time, ILogger<DuelEndpoint> log)
    {
        this.time = time;
        this.log = log;
        this.metrics = metrics;
        this.accounts = accounts;
        this.hub = hub;
        this.options = options;
        readFaults = new FaultLatch("reading an account for a duel connection", log);
    }

    public async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // The frame limit counts on the stream of an HTTP/1.1 upgrade; a WebSocket over HTTP/2 (which an https
        // address offers) has none, so it is refused rather than let past the limit.
        if (context.Features.Get<IHttpUpgradeFeature>() is not FrameCountingUpgrade upgrade)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var query = context.Request.Query;
        var id = query["p1"].Count == 1 ? Misc.DecodeID(query["p1"][0]) : -1;
        var confirmation = query["p2"].Count == 1 ? query["p2"][0] : null;
        Account? account = null;
        try
        {
            if (id > 0 && confirmation != null)
                account = accounts.Verify(id, confirmation);
            readFaults.Worked();
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            // The game reconnects by itself a few seconds later.
            readFaults.Failed(e);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        if (account == null)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        // The game keeps its own heartbeat, so the protocol-level pings stay off.
        using var socket = await context.WebSockets.AcceptWebSocketAsync(
            new WebSocketAcceptContext { KeepAliveInterval = TimeSpan.Zero });
        var frames = upgrade.Stream ?? throw new InvalidOperationException("the socket was accepted without an upgrade");
        if (context.Features.Get<IConnectionSocketFeature>()?.Socket is { } tcp)
            tcp.SendBufferSize = options.SendBufferBytes;
        var connection = new Connection(socket, frames, account.Id, options, metrics, time, log);
        await hub.AttachAsync(connection, account);
        await connection.RunAsync(hub);
    }
}
