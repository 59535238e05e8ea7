namespace Halka.Server.Duel;

/// <summary>What the connections and the ticker ask of a duel hub: in this process alone, or shared through Redis.</summary>
public interface IDuelHub
{
    /// <summary>A signed-in connection opens: it replaces any older one of the same account and resumes its race.</summary>
    void Attach(Connection connection, Accounts.Account account);

    void Detach(Connection connection);

    void Receive(Connection connection, string text);

    void Tick(long nowMs);

    /// <summary>The server is stopping: every connection is closed as going away, so the game reconnects elsewhere.</summary>
    void CloseAll();
}
