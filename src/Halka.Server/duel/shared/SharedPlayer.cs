using Halka.Server.Duel.Protocol;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// What one instance knows of a player whose socket it holds: the socket, the name, the race it plays or played
/// last, its place in the queue. The race itself lives in Redis. Guarded by the hub's lock.
/// </summary>
public sealed class SharedPlayer
{
    public SharedPlayer(int accountId) => AccountId = accountId;

    public int AccountId { get; }
    /// <summary>The nickname; null until the player has chosen one.</summary>
    public string? Name { get; set; }

    /// <summary>The rating as the database last gave it, for the queue and the bot's pace.</summary>
    public int Rating { get; set; } = Ratings.Elo.Start;

    /// <summary>The player's socket on this instance; null while it has none here.</summary>
    public Connection? Connection { get; set; }

    /// <summary>Messages for this player, whichever instance sends them; null while not subscribed.</summary>
    public ChannelMessageQueue? Inbox { get; set; }

    /// <summary>The race this player plays, or played last; zero before the first.</summary>
    public int RaceId { get; set; }

    public bool InRace { get; set; }

    /// <summary>When this instance last heard its race's question open, so it asks Redis to pass it only once it may be due.</summary>
    public long QuestionSinceMs { get; set; }
    public int OpponentId { get; set; }

    /// <summary>When this instance first found the opponent of the race offline; null while it is online.</summary>
    public long? OpponentGoneSinceMs { get; set; }

    public long? QueuedAtMs { get; set; }

    /// <summary>
    /// The connection whose socket took an owed win, until the game is heard on it well after (a socket that died
    /// unnoticed takes a send as a live one does); null while no win waits for that. The win's key in Redis names
    /// this socket meanwhile, and goes once the game has it.
    /// </summary>
    public Connection? WinSentTo { get; set; }

    /// <summary>The race of the win sent to <see cref="WinSentTo"/>, and when it went out.</summary>
    public (RedisValue Race, long AtMs) WinSent { get; set; }

    /// <summary>The connection that closed before it took an owed win, so a win put back is not offered to it again.</summary>
    public Connection? WinRefusedBy { get; set; }

    public EarlyAnswers Early { get; } = new();
}
