namespace Halka.Server.Duel.Shared;

/// <summary>
/// The scripts of an owed win's key ("owed:" and the winner's id). Its value is the race, alone while the win waits
/// for a socket, or "race;holder" once a socket took it, the holder naming that socket on its instance: the key goes
/// only when the game is heard to have the win, so an instance killed meanwhile leaves it for the player's next
/// connection, on any instance.
/// </summary>
public static class OwedScripts
{
    /// <summary>
    /// A socket (ARGV[1], its holder) takes the win: the race, or nil when no win waits or this socket has it already.
    /// A win another socket holds is taken over: that socket is an older one of the player's, gone or going (its
    /// instance may have been killed), and a game that has stored the win ignores it when it comes again.
    /// </summary>
    public const string Take =
        """
        local v = redis.call('GET', KEYS[1])
        if not v then return false end
        local race, holder = string.match(v, '^([^;]*);?(.*)$')
        if holder == ARGV[1] then return false end
        redis.call('SET', KEYS[1], race .. ';' .. ARGV[1], 'KEEPTTL')
        return race
        """;

    /// <summary>
    /// The socket (ARGV[1]) that took the win went before its game was heard with it: the win waits again. 1 when
    /// it did, 0 when another socket holds the win now or it is gone.
    /// </summary>
    public const string PutBack =
        """
        local v = redis.call('GET', KEYS[1])
        if not v then return 0 end
        local race, holder = string.match(v, '^([^;]*);?(.*)$')
        if holder ~= ARGV[1] then return 0 end
        redis.call('SET', KEYS[1], race, 'KEEPTTL')
        return 1
        """;

    /// <summary>The game has the win of race ARGV[1]: its key goes, unless it is owed for a later race by now.</summary>
    public const string Paid =
        """
        local v = redis.call('GET', KEYS[1])
        if v and string.match(v, '^[^;]*') == ARGV[1] then return redis.call('DEL', KEYS[1]) end
        return 0
        """;
}
