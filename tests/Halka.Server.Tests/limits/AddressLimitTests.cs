using System.Net;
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

    /// <summary>
    /// The first client's local address and header, the second's, the --trust-proxy given (null: none), and whether
    /// the second counts as another player.
    /// </summary>
    public static TheoryData<AddressClient.Kind, string, string?, string, string?, string?, bool> Clients()
    {
        var data = new TheoryData<AddressClient.Kind, string, string?, string, string?, string?, bool>();
        foreach (var kind in new[] { AddressClient.Kind.Connect, AddressClient.Kind.Register })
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
    public async Task A_client_repeating_past_the_limit_is_refused_while_another_player_gets_in(AddressClient.Kind kind,
        string firstFrom, string? firstForwarded, string secondFrom, string? secondForwarded, string? trustProxy,
        bool secondGetsIn)
    {
        await using var server = await LiveServer.StartAsync(o =>
        {
            o.ConnectLimit = kind == AddressClient.Kind.Connect ? Limit : 0;
            o.RegisterLimit = kind == AddressClient.Kind.Register ? Limit : 0;
            // Long windows: no bucket refills while the test runs.
            o.ConnectWindow = o.RegisterWindow = TimeSpan.FromHours(3);
        }, null, trustProxy == null ? Array.Empty<string>() : new[] { "--trust-proxy", trustProxy });
        // From 127.0.0.1, which no client below uses unless a header stands for it.
        var account = await server.RegisterAsync();
        var first = new AddressClient(server, account, firstFrom, firstForwarded);
        var second = new AddressClient(server, account, secondFrom, secondForwarded);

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
        var client = new AddressClient(server, await server.RegisterAsync(), "127.0.0.5", "203.0.113.9");

        Assert.Equal(HttpStatusCode.OK, await client.TryAsync(AddressClient.Kind.Register));
        Assert.Equal(HttpStatusCode.TooManyRequests, await client.TryAsync(AddressClient.Kind.Register));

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
}
