using Halka.Server.Accounts;

namespace Halka.Server.Tests.Support;

/// <summary>What a game does with a server at an address: registers guests, connects their duel sockets, names them.</summary>
public sealed class GameAddress : IDisposable
{
    public GameAddress(Uri http)
    {
        Http = new HttpClient { BaseAddress = http, Timeout = TimeSpan.FromSeconds(15) };
        WebSocketBase = new UriBuilder(http) { Scheme = "ws" }.Uri;
    }

    public HttpClient Http { get; }
    public Uri WebSocketBase { get; }

    public async Task<Registration> RegisterAsync()
    {
        var reply = await Http.GetStringAsync(
            $"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir{Random.Shared.Next(10000, 100000)}");
        var fields = reply.Split(';');
        Assert.True(fields.Length == 3 && fields[0] == "OK", $"registration refused: {reply}");
        return new Registration(int.Parse(fields[1]), fields[2]);
    }

    public Uri DuelUri(int id, string confirmation) =>
        new(WebSocketBase, $"/vela/wsvela.ashx?p1={Misc.EncodeID(id)}&p2={Uri.EscapeDataString(confirmation)}");

    /// <summary>Connects an account and reads its "Welcome".</summary>
    public async Task<DuelClient> ConnectAsync(Registration account)
    {
        var client = await DuelClient.ConnectAsync(DuelUri(account.Id, account.Confirmation), account);
        Assert.Equal("Welcome", await client.NextAsync());
        return client;
    }

    /// <summary>A new account, connected and named, ready to join.</summary>
    public async Task<DuelClient> PlayerAsync(string name)
    {
        var client = await ConnectAsync(await RegisterAsync());
        await client.SendAsync("changename;" + name);
        Assert.Equal("namechanged", await client.NextAsync());
        return client;
    }

    public void Dispose() => Http.Dispose();
}
