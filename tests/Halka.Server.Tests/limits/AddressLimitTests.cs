using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Halka.Server.Limits;
using Halka.Server.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Halka.Server.Tests.Limits;

/// <summary>
/// Clients that connect or register non-stop, each from an address of loopback's own (127.0.0.x) and with an
/// X-Forwarded-For of its choosing: past the limit they get HTTP 429, while another player still gets in.
/// </summary>
public class AddressLimitTests
{
    private const int Limit = 3;

    public enum Kind { Connect, Register }

    /// <summary>
    /// The first client's local address and header, the second's, the --trust-proxy given (null: none), and whether
    /// the second counts as another player.
    /// </summary>
    public static TheoryData<Kind, string, string?, string, string?, string?, bool> Clients()
    {
        var data = new TheoryData<Kind, string, string?, string, string?, string?, bool>();
        foreach (var kind in new[] { Kind.Connect, Kind.Register })
        {
            data.Add(kind, "127.0.0.10", null, "127.0.0.20", null, null, true);
            // Without --trust-proxy the header is anyone's word, and changes nothing.
            data.Add(kind, "127.0.0.10", "203.0.113.1", "127.0.0.10", "203.0.113.2", null, false);
            data.Add(kind, "127.0.0.10", "203.0.113.1", "127.0.0.10", "203.0.113.2", "loopback", true);
            // Only the last address counts, the one the proxy added; what the client wrote before it does not.
            data.Add(kind, "127.0.0.10", "198.51.100.7, 203.0.113.1", "127.0.0.10", "198.51.100.8, 203.0.113.1", "loopback", false);
            // A header from an address that is not the proxy's is the client's own word too.
            data.Add(kind, "127.0.0.10", "203.0.113.1", "127.0.0.10", "203.0.113.2", "127.0.0.2", false);
            data.Add(kind, "127.0.0.3", "203.0.113.1", "127.0.0.4", "203.0.113.1", "127.0.0.0/8", false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Clients))]
    public async Task A_client_repeating_past_the_limit_is_refused_while_another_player_gets_in(Kind kind,
        string firstFrom, string? firstForwarded, string secondFrom, string? secondForwarded, string? trustProxy,
        bool secondGetsIn)
    {
        await using var server = await LiveServer.StartAsync(o =>
        {
            o.ConnectLimit = kind == Kind.Connect ? Limit : 0;
            o.RegisterLimit = kind == Kind.Register ? Limit : 0;
            // Long windows: no bucket refills while the test runs.
            o.ConnectWindow = o.RegisterWindow = TimeSpan.FromHours(3);
        }, null, trustProxy == null ? Array.Empty<string>() : new[] { "--trust-proxy", trustProxy });
        // From 127.0.0.1, which no client below uses unless a header stands for it.
        var account = await server.RegisterAsync();
        var first = new Client(server, account, firstFrom, firstForwarded);
        var second = new Client(server, account, secondFrom, secondForwarded);

        for (var i = 0; i < Limit; i++)
            Assert.Equal(HttpStatusCode.OK, await first.TryAsync(kind));
        Assert.Equal(HttpStatusCode.TooManyRequests, await first.TryAsync(kind));
        Assert.Equal(HttpStatusCode.TooManyRequests, await first.TryAsync(kind));

        Assert.Equal(secondGetsIn ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await second.TryAsync(kind));
        // Check-ins are not counted, and a limited client can still check in.
        Assert.StartsWith("OK;", await first.CheckInAsync());
        Assert.True(ServerLog.Count(server.DataDir, "over the per-address limit") >= 1);
    }

    [Fact]
    public async Task A_proxy_not_trusted_is_named_in_the_log_of_refusals()
    {
        await using var server = await LiveServer.StartAsync(o => o.RegisterLimit = 1);
        var client = new Client(server, await server.RegisterAsync(), "127.0.0.5", "203.0.113.9");

        Assert.Equal(HttpStatusCode.OK, await client.TryAsync(Kind.Register));
        Assert.Equal(HttpStatusCode.TooManyRequests, await client.TryAsync(Kind.Register));

        Assert.Equal(1, ServerLog.Count(server.DataDir, "give --trust-proxy"));
    }

    [Theory]
    [InlineData("192.0.2.10", "192.0.2.10")]
    [InlineData("::ffff:192.0.2.10", "192.0.2.10")]
    // One host can take any address of its /64, so the /64 is what counts.
    [InlineData("2001:db8:1:2:aaaa::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:bbbb:cccc:dddd:eeee", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void An_address_is_counted_by_itself_or_its_64(string remote, string counted)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        Assert.Equal(counted, ClientAddress.Of(context));
    }

    /// <summary>A game on a local address of its own, its requests carrying <c>forwarded</c> as X-Forwarded-For.</summary>
    private sealed class Client(LiveServer server, Halka.Server.Accounts.Registration account, string from, string? forwarded)
    {
        private readonly SocketsHttpHandler handler = new()
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };

        /// <summary>One duel connection or registration: OK when it went through (the socket opened, or the reply came).</summary>
        public async Task<HttpStatusCode> TryAsync(Kind kind) =>
            kind == Kind.Connect ? await ConnectAsync() : await GetAsync(
                $"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir{Random.Shared.Next(10000, 100000)}");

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
            var http = new HttpClient(handler, disposeHandler: false) { BaseAddress = server.Game.Http.BaseAddress };
            if (forwarded != null)
                http.DefaultRequestHeaders.Add("X-Forwarded-For", forwarded);
            return http;
        }

        private async Task<HttpStatusCode> ConnectAsync()
        {
            using var socket = new ClientWebSocket();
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
}
