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
        Game = new GameAddress(http);
    }

    public WebApplication App { get; }
    public string DataDir { get; }
    public GameAddress Game { get; }
    public HttpClient Http => Game.Http;
    public Uri WebSocketBase => Game.WebSocketBase;

    public static Task<LiveServer> StartAsync(Action<ServerOptions>? configure = null, string? dataDir = null,
        params string[] args) => StartWithClockAsync(null, configure, dataDir, args);

    /// <summary>A server whose duel timings and account time stamps follow <paramref name="time"/> (the system's when null).</summary>
    public static async Task<LiveServer> StartWithClockAsync(TimeProvider? time, Action<ServerOptions>? configure,
        string? dataDir, params string[] args)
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
                // Tests register and connect many clients from loopback; the per-address limits have tests of their own.
                options.ConnectLimit = options.RegisterLimit = 0;
                configure?.Invoke(options);
            },
            time);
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

    public Task<Registration> RegisterAsync() => Game.RegisterAsync();

    public Uri DuelUri(int id, string confirmation) => Game.DuelUri(id, confirmation);

    public Task<DuelClient> ConnectAsync(Registration account) => Game.ConnectAsync(account);

    public Task<DuelClient> PlayerAsync(string name) => Game.PlayerAsync(name);

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
