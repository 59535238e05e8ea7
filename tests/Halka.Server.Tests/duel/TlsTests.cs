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
        var folder = Directory.CreateTempSubdirectory("halka-tls-").FullName;
        var pfx = Path.Combine(folder, "server.pfx");
        using (var key = RSA.Create(2048))
        {
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "geheim"));
        }
        await using var server = await LiveServer.StartAsync(null, null,
            "--urls", "https://127.0.0.1:0", "--certificate", pfx, "--certificate-password", "geheim");
        Assert.Equal("https", server.Http.BaseAddress!.Scheme);

        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, _, _, _) => true };
        using var http = new HttpClient(handler) { BaseAddress = server.Http.BaseAddress };
        var fields = (await http.GetStringAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir12345")).Split(';');
        Assert.Equal("OK", fields[0]);

        using var socket = new ClientWebSocket();
        socket.Options.RemoteCertificateValidationCallback = (_, _, _, _) => true;
        var uri = new UriBuilder(server.Http.BaseAddress) { Scheme = "wss", Path = "/vela/wsvela.ashx",
            Query = $"p1={Misc.EncodeID(int.Parse(fields[1]))}&p2={fields[2]}" }.Uri;
        await socket.ConnectAsync(uri, CancellationToken.None);
        var buffer = new byte[64];
        var received = await socket.ReceiveAsync(buffer, CancellationToken.None);
        Assert.Equal("Welcome", System.Text.Encoding.UTF8.GetString(buffer, 0, received.Count));
    }
}
