using Halka;
using Halka.Server.Accounts;

namespace Halka.Server.Duel;

/// <summary>
/// "/vela/wsvela.ashx": checks the account ("p1" the encoded id, "p2" the confirmation) before the upgrade, then
/// hands the socket to the hub for as long as it stays open.
/// </summary>
public sealed class DuelEndpoint
{
    public const string Path = "/vela/wsvela.ashx";

    private readonly AccountStore accounts;
    private readonly DuelHub hub;
    private readonly ServerOptions options;

    public DuelEndpoint(AccountStore accounts, DuelHub hub, ServerOptions options)
    {
        this.accounts = accounts;
        this.hub = hub;
        this.options = options;
    }

    public async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var query = context.Request.Query;
        var id = query["p1"].Count == 1 ? Misc.DecodeID(query["p1"][0]) : -1;
        var confirmation = query["p2"].Count == 1 ? query["p2"][0] : null;
        var account = id > 0 && confirmation != null ? accounts.Verify(id, confirmation) : null;
        if (account == null)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        // The game keeps its own heartbeat, so the protocol-level pings stay off.
        using var socket = await context.WebSockets.AcceptWebSocketAsync(
            new WebSocketAcceptContext { KeepAliveInterval = TimeSpan.Zero });
        var connection = new Connection(socket, account.Id, options);
        hub.Attach(connection, account);
        await connection.RunAsync(hub);
    }
}
