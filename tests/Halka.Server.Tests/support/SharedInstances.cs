using Halka.Server.Tests.Duel;

namespace Halka.Server.Tests.Support;

/// <summary>Two instances of the server on loopback, sharing one PostgreSQL database and one Redis, each with its own data folder.</summary>
public sealed class SharedInstances : IAsyncDisposable
{
    private SharedInstances(LiveServer first, LiveServer second, string[] args, string prefix)
    {
        redisAddress = args[Array.IndexOf(args, "--redis") + 1];
        this.prefix = prefix;
        First = first;
        Second = second;
        Args = args;
    }

    private readonly string prefix;
    private readonly string redisAddress;

    /// <summary>What begins every Redis key of this pair.</summary>
    public string Prefix => prefix;

    public LiveServer First { get; }
    public LiveServer Second { get; }

    /// <summary>What puts one more instance into the same pair.</summary>
    public string[] Args { get; }

    /// <summary>Both instances on <paramref name="time"/> when given: one clock for the pair, as the machines' agree.</summary>
    public static async Task<SharedInstances> StartAsync(Action<ServerOptions>? configure = null, TimeProvider? time = null)
    {
        var prefix = TestRedis.NewPrefix();
        return await StartAsync(AccountStores.Args(AccountStores.Postgres).Concat(TestRedis.Args(prefix)).ToArray(),
            prefix, configure, time);
    }

    /// <summary>Both instances on a Redis and an account store of the test's own, which it may stop and start.</summary>
    public static Task<SharedInstances> StartOnAsync(string redis, string[] database, Action<ServerOptions>? configure = null)
    {
        var prefix = TestRedis.NewPrefix();
        return StartAsync(database.Concat(new[] { "--redis", redis, "--redis-prefix", prefix }).ToArray(), prefix,
            configure, null);
    }

    private static async Task<SharedInstances> StartAsync(string[] args, string prefix, Action<ServerOptions>? configure,
        TimeProvider? time)
    {
        var first = await LiveServer.StartWithClockAsync(time, configure, null, args);
        var second = await LiveServer.StartWithClockAsync(time, configure, null, args);
        return new SharedInstances(first, second, args, prefix);
    }

    /// <summary>Waits until no instance marks the account online any more: its dropped socket has been noticed.</summary>
    public async Task OfflineAsync(int accountId)
    {
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redisAddress);
        await ConnectionTests.WaitUntil(() => !redis.GetDatabase().KeyExists(prefix + "online:" + accountId));
    }

    /// <summary>Waits until Redis holds no win owed to the account.</summary>
    public async Task NotOwedAsync(int accountId)
    {
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redisAddress);
        await ConnectionTests.WaitUntil(() => !redis.GetDatabase().KeyExists(prefix + "owed:" + accountId));
    }

    /// <summary>Completes once <paramref name="text"/> has gone over the account's channel, to whichever instance holds it.</summary>
    public async Task<Task> HeardAsync(int accountId, string text)
    {
        var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redisAddress);
        var heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await redis.GetSubscriber().SubscribeAsync(StackExchange.Redis.RedisChannel.Literal(prefix + "p:" + accountId),
            (_, message) =>
            {
                if (message == text)
                    heard.TrySetResult();
            });
        return WaitAsync();

        async Task WaitAsync()
        {
            await using (redis)
                await heard.Task.WaitAsync(DuelClient.SafetyLimit);
        }
    }

    /// <summary>How long Redis keeps the account marked online from now; null when it is not marked.</summary>
    public async Task<TimeSpan?> OnlineForAsync(int accountId)
    {
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redisAddress);
        var db = redis.GetDatabase();
        return await db.KeyExistsAsync(prefix + "online:" + accountId) ? await db.KeyTimeToLiveAsync(prefix + "online:" + accountId) : null;
    }

    public async ValueTask DisposeAsync()
    {
        await First.DisposeAsync();
        await Second.DisposeAsync();
    }
}
