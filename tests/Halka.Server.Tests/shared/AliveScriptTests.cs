using Halka.Server.Duel.Shared;
using Halka.Server.Tests.Support;
using StackExchange.Redis;

namespace Halka.Server.Tests.Shared;

/// <summary>The beat's watch script, on the tests' Redis, over more opponents than one of its reads takes.</summary>
public class AliveScriptTests
{
    [Fact]
    public async Task Each_opponent_is_seen_alive_exactly_when_its_key_names_a_live_instance()
    {
        var prefix = TestRedis.NewPrefix();
        await using var redis = await ConnectionMultiplexer.ConnectAsync(TestRedis.Args(prefix)[1]);
        var db = redis.GetDatabase();
        await db.StringSetAsync(prefix + "instance:live", 1);
        await db.StringSetAsync(prefix + "instance:other", 1);
        // Opponent i: on a live instance, on one whose key expired, or without a key at all; 1,201 of them cross
        // the boundaries of the script's reads.
        string? InstanceOf(int i) => (i % 5) switch { 0 => "live", 1 => "other", 2 => "dead", _ => null };
        var keys = new RedisKey[1201];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = prefix + "online:" + i;
            if (InstanceOf(i) is string instance)
                await db.StringSetAsync(keys[i], instance);
        }

        var seen = (RedisResult[]?)await db.ScriptEvaluateAsync(RaceScripts.Alive, keys, new RedisValue[] { prefix });
        Assert.NotNull(seen);

        Assert.Equal(keys.Length, seen.Length);
        for (var i = 0; i < keys.Length; i++)
            Assert.True((int)seen[i] == (InstanceOf(i) is "live" or "other" ? 1 : 0), $"opponent {i}");
    }
}
