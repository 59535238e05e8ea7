using Halka.Server.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Halka.Server.Tests.Support;

/// <summary>
/// The real server on a free loopback port, in this process, with its own data folder and the tests' puzzle table.
/// Timings are short or long as each test needs; by default nothing times out during a test, bots are off and
/// answers may come at once.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    public static readonly string PuzzleFixture = Path.Combine(AppContext.BaseDirectory, "support", "puzzles.tsv");

    private LiveServer(WebApplication app, string dataDir, Uri http)
    {
        App = app;
        DataDir = dataDir;
        Http = new HttpClient { BaseAddress = http, Timeout = TimeSpan.FromSeconds(15) };
        WebSocketBase = new UriBuilder(http) { Scheme = "ws" }.Uri;
    }

    public WebApplication App { get; }
    public string DataDir { get; }
    public HttpClient Http { get; }
    public Uri WebSocketBase { get; }

    public static async Task<LiveServer> StartAsync(Action<ServerOptions>? configure = null, string? dataDir = null,
        params string[] args)
    {
        dataDir ??= Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        var app = ServerApp.Build(
            new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--puzzles", PuzzleFixture }
                .Concat(args).ToArray(),
            options =>
            {
                options.BotAfterSeconds = 0;
                options.AnswerFloor = options.AnswerFloorPerLetter = TimeSpan.Zero;
                options.BeatInterval = TimeSpan.FromMilliseconds(200);
                options.SilenceLimit = TimeSpan.FromMinutes(5);
                options.ReconnectWindow = TimeSpan.FromMinutes(5);
                options.TickInterval = TimeSpan.FromMilliseconds(20);
                options.CloseGrace = TimeSpan.FromSeconds(1);
                configure?.Invoke(options);
            });
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
                        ?? throw new InvalidOperationException("the server tells no address");
        // The metrics addresses, when given, are served beside the game's.
        var metricsPorts = (app.Services.GetRequiredService<ServerOptions>().MetricsUrls ?? "").Split(';',
            StringSplitOptions.RemoveEmptyEntries).Select(u => new Uri(u).Port).ToHashSet();
        var address = addresses.Addresses.Single(a => !metricsPorts.Contains(new Uri(a).Port));
        return new LiveServer(app, dataDir, new Uri(address));
    }

    public Task<string> GetAsync(string pathAndQuery) => Http.GetStringAsync(pathAndQuery);

    public async Task<Registration> RegisterAsync()
    {
        var reply = await GetAsync($"/vela/action.aspx?p1={Misc.EncodeID(1000)}&p2=Misafir{Random.Shared.Next(10000, 100000)}");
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

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
