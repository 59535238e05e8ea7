namespace Halka.Server.Tests.Support;

/// <summary>
/// Where a test's two players sit: on one server that keeps its duels in its own process, or one on each of two
/// instances sharing PostgreSQL and Redis, so a case runs against both hubs.
/// </summary>
public sealed class DuelSides : IAsyncDisposable
{
    private readonly IAsyncDisposable servers;

    private DuelSides(IAsyncDisposable servers, LiveServer here, LiveServer there)
    {
        this.servers = servers;
        Here = here;
        There = there;
    }

    /// <summary>The first player's server.</summary>
    public LiveServer Here { get; }

    /// <summary>The second player's server: the same one, or the other instance.</summary>
    public LiveServer There { get; }

    /// <summary>Every hub, for a theory stating a rule that both must keep.</summary>
    public static TheoryData<Hub> Both => new() { Hub.InProcess, Hub.Shared };

    public static async Task<DuelSides> StartAsync(Hub hub, Action<ServerOptions>? configure = null,
        TimeProvider? time = null)
    {
        if (hub == Hub.InProcess)
        {
            var single = await LiveServer.StartWithClockAsync(time, configure, null);
            return new DuelSides(single, single, single);
        }
        var pair = await SharedInstances.StartAsync(configure, time);
        return new DuelSides(pair, pair.First, pair.Second);
    }

    /// <summary>The two instances; only shared sides have them.</summary>
    public SharedInstances Shared =>
        servers as SharedInstances ?? throw new InvalidOperationException("the sides are one server, not a shared pair");

    public ValueTask DisposeAsync() => servers.DisposeAsync();
}
