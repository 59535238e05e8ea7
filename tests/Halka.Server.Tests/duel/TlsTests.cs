/*
 * Checks the server's own TLS end to end, with a self-signed certificate made afresh for each
 * test. A helper writes the certificate to a password-protected file and starts the server on an
 * https address with it; another registers a guest there and turns the reply into a wss address.
 * One test opens a duel socket on that address, the other tries the same over HTTP/2 and expects a
 * refusal.
 */
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>The server speaking HTTPS and WSS itself, with a certificate given by options.</summary>
public class TlsTests
{
    [Fact]
    public async Task With_a_certificate_accounts_go_over_https_and_the_duel_over_wss()
    {
        await using var server = await StartWithCertificateAsync();
        Assert.Equal("https", server.Http.BaseAddress!.Scheme);

        using var socket = new ClientWebSocket();
        // A self-signed certificate chains to no trusted root, so default validation would end the
        // handshake before the server's greeting.
        socket.Options.RemoteCertificateValidationCallback = (_, _, _, _) => true;
        await socket.ConnectAsync(await DuelUriAsync(server), CancellationToken.None);
        var buffer = new byte[64];
        var received = await socket.ReceiveAsync(buffer, CancellationToken.None);
        Assert.Equal("Welcome", System.Text.Encoding.UTF8.GetString(buffer, 0, received.Count));
    }

    // An https address offers HTTP/2 too, and a WebSocket over it has no upgraded stream to count its frames on.
    [Fact]
    public async Task A_duel_socket_over_http2_is_refused_before_it_opens()
    {
        await using var server = await StartWithCertificateAsync();
        var uri = await DuelUriAsync(server);

        using var socket = new ClientWebSocket();
        socket.Options.HttpVersion = HttpVersion.Version20;
        // Without the exact policy the client could fall back to HTTP/1.1, where the socket opens
        // and the test would prove nothing.
        socket.Options.HttpVersionPolicy = HttpVersionPolicy.RequestVersionExact;
        // The socket keeps the response's status only when asked to; the last assertion reads it
        // after the failed connect.
        socket.Options.CollectHttpResponseDetails = true;
        // A WebSocket over HTTP/2 needs an invoker, and the certificate callback then belongs on
        // its handler, not on the socket's options.
        using var invoker = new HttpMessageInvoker(new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, _, _, _) => true },
        });
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, invoker, CancellationToken.None));
        Assert.Equal(HttpStatusCode.BadRequest, socket.HttpStatusCode);
    }

    private static async Task<LiveServer> StartWithCertificateAsync()
    {
        var folder = Directory.CreateTempSubdirectory("halka-tls-").FullName;
        var pfx = Path.Combine(folder, "server.pfx");
        using (var key = RSA.Create(2048))
        {
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            // Valid from a day ago to a day ahead, so a small clock difference cannot make it
            // invalid.
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "geheim"));
        }
        return await LiveServer.StartAsync(null, null,
            "--urls", "https://127.0.0.1:0", "--certificate", pfx, "--certificate-password", "geheim");
    }

    /// <summary>Registers a guest over https and gives the wss address its duel socket signs in with.</summary>
    private static async Task<Uri> DuelUriAsync(LiveServer server)
    {
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, _, _, _) => true };
        using var http = new HttpClient(handler) { BaseAddress = server.Http.BaseAddress };
        var fields = (await http.GetStringAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir12345")).Split(';');
        Assert.Equal("OK", fields[0]);
        // UriBuilder keeps the host and the port the server was given. The reply's second field,
        // the id, is encoded again for p1; the third is passed on as p2.
        return new UriBuilder(server.Http.BaseAddress!) { Scheme = "wss", Path = "/vela/wsvela.ashx",
            Query = $"p1={Misc.EncodeID(int.Parse(fields[1]))}&p2={fields[2]}" }.Uri;
    }
}
