using Halka.Server.Duel.Protocol;

namespace Halka.Server.Duel;

/// <summary>
/// What the hub knows of one account between its connections: its current socket, its place in the queue, its
/// race. Kept while the account is connected, for the reconnect window after its connection went away, while it is
/// owed a win, and for as long as a race is kept after its last one. Changed under the hub's lock; an answer reads
/// its connection and its races without it, and notes its early answers under the lock of the race it answers.
/// </summary>
public sealed class PlayerSession
{
    public PlayerSession(int accountId, string? name, bool isBot, int rating = Ratings.Elo.Start)
    {
        Rating = rating;
        AccountId = accountId;
        Name = name;
        IsBot = isBot;
    }

    public int AccountId { get; }
    /// <summary>The nickname; null until the player has chosen one.</summary>
    public string? Name { get; set; }
    public bool IsBot { get; }

    /// <summary>The rating as the database last gave it, for pairing and the bot's pace.</summary>
    public int Rating { get; set; }

    /// <summary>The account's socket; null while it has none.</summary>
    public Connection? Connection { get; set; }

    /// <summary>When the account joined the queue; null while it is not waiting.</summary>
    public long? QueuedAtMs { get; set; }

    /// <summary>The race the account is in; null while it is in none.</summary>
    public Race? Race { get; set; }

    /// <summary>The race this account played last, so late repeats of its final answer still get their result.</summary>
    public Race? LastRace { get; set; }

    /// <summary>When the account's connection went away; null while it is connected.</summary>
    public long? DroppedAtMs { get; set; }

    /// <summary>The race ended for this account's win: "youwin" is owed until a game of the account has taken it.</summary>
    public bool OwedWin { get; set; }

    /// <summary>The connection the owed win is on its way to; null while none is.</summary>
    public Connection? WinHandedTo { get; set; }

    /// <summary>
    /// The connection whose socket took the owed win, until the game is heard on it well after (a socket that died
    /// unnoticed takes a send as a live one does); null while the win has gone out to none.
    /// </summary>
    public Connection? WinSentTo { get; set; }

    /// <summary>When the owed win went out to <see cref="WinSentTo"/>.</summary>
    public long WinSentAtMs { get; set; }

    /// <summary>The connection that closed before it took the owed win, so it is not offered the win again.</summary>
    public Connection? WinRefusedBy { get; set; }

    /// <summary>Answers of this account that came sooner than a person could give them, while its session lasted.</summary>
    public EarlyAnswers Early { get; } = new();

    public void Send(byte[] message) => Connection?.Send(message);

    /// <summary>Sends on the caller's thread when the socket is idle (see <see cref="Duel.Connection.SendHere"/>).</summary>
    public void SendHere(byte[] message) => Connection?.SendHere(message);
}
