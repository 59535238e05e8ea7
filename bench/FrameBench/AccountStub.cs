using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Halka.Bench.Frames;

/// <summary>
/// The web service as far as the menu's account check needs it, on a loopback port of its own: a registration gets an
/// account, a check-in hears the game is current. With it the game is online, its account check done and silent.
/// </summary>
public sealed class AccountStub : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task serving;

    public AccountStub()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
        }
        listener.Prefixes.Add(Address.ToString());
        listener.Start();
        serving = Task.Run(Serve);
    }

    public Uri Address { get; }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            string query = context.Request.Url?.Query ?? "";
            // The registration proposes a guest name; a check-in names the account.
            byte[] body = Encoding.UTF8.GetBytes(query.Contains("Misafir", StringComparison.Ordinal) ? "OK;4711;bench" : "OK;1;NO");
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        _ = serving;
    }
}
