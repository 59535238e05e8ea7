namespace Halka.Server.Duel.Shared;

/// <summary>The Lua script an instance runs once a beat to keep what it holds marked in Redis.</summary>
public static class PresenceScripts
{
    /// <summary>
    /// Keeps this instance alive, renews the marks of the accounts it holds (a mark naming another instance, where
    /// a newer socket of the player opened, is left alone; a missing one, lost with Redis's data, is set again),
    /// keeps the race counter from going back below a race it has seen (a Redis that lost its data would start
    /// again at 1 and hand out ids the games already hold), and tells for each race it asks of whether Redis still
    /// has it: 1 or 0 each, in order.
    /// KEYS: the instance's key, then ARGV[3] "online:" keys, then the races. ARGV: instance id, life in ms, held
    /// count, prefix, highest race seen.
    /// </summary>
    public const string Beat =
        """
        local instance, life, held = ARGV[1], ARGV[2], tonumber(ARGV[3])
        redis.call('SET', KEYS[1], 1, 'PX', life)
        for i = 2, held + 1 do
          local at = redis.call('GET', KEYS[i])
          if not at or at == instance then redis.call('SET', KEYS[i], instance, 'PX', life) end
        end
        local seq = ARGV[4] .. 'race-seq'
        if tonumber(redis.call('GET', seq) or '0') < tonumber(ARGV[5]) then redis.call('SET', seq, ARGV[5]) end
        local known = {}
        for i = held + 2, #KEYS do known[#known + 1] = redis.call('EXISTS', KEYS[i]) end
        return known
        """;
}
