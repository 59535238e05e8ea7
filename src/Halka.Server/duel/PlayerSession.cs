namespace Halka.Server.Duel;

/// <summary>
/// What the hub knows of one account between its connections: its current socket, its place in the queue, its
/// race. Kept while the account is connected, for the reconnect window after its connection went away, and while it
/// is owed a win; all fields are guarded by the hub.
/// </summary>
public sealed class PlayerSession
{
    public PlayerSession(int accountId, string name, bool isBot)
    {
        AccountId = accountId;
        Name = name;
        IsBot = isBot;
    }

    public int AccountId { get; }
    public string Name { get; set; }
    public bool IsBot { get; }

    public Connection Connection { get; set; }

    /// <summary>When the account joined the queue; null while it is not waiting.</summary>
    public long? QueuedAtMs { get; set; }

    public Race Race { get; set; }

    /// <summary>The race this account played last, so late repeats of its final answer still get their result.</summary>
    public Race LastRace { get; set; }

    /// <summary>When the account's connection went away; null while it is connected.</summary>
    public long? DroppedAtMs { get; set; }

    /// <summary>The opponent gave up while this account was away: "youwin" goes out on its next connection.</summary>
    public bool OwedWin { get; set; }

    /// <summary>Answers of this account that came sooner than a person could give them, while its session lasted.</summary>
    public int EarlyAnswers { get; set; }

    /// <summary>The race and question of the last early answer, so each question's first one alone is logged.</summary>
    public (int Race, int Question) LastEarly { get; set; } = (-1, -1);

    public void Send(byte[] message) => Connection?.Send(message);
}
