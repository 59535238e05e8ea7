using System.Globalization;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>The names of the duel's Redis keys and channels, all under the configured prefix, and this instance's own id.</summary>
public sealed class RedisNames
{
    public RedisNames(string prefix) => Prefix = prefix;

    public string Prefix { get; }

    public string Instance { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The key this instance keeps alive while it runs.</summary>
    public RedisKey InstanceKey => Key("instance:" + Instance);

    public RedisKey Key(string name) => Prefix + name;

    public RedisKey Key(string name, int id) => Prefix + name + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pub/sub channel of one player: every message for it goes there, whichever instance sends it.</summary>
    public RedisChannel Channel(int accountId) =>
        RedisChannel.Literal(Prefix + "p:" + accountId.ToString(CultureInfo.InvariantCulture));
}
