namespace Halka.Server.Duel;

/// <summary>
/// What the connections and the ticker ask of a duel hub: in this process alone, or shared through Redis. The calls
/// return tasks because the shared hub waits for Redis; the hub of one process finishes each before it returns.
/// </summary>
public interface IDuelHub
{
    /// <summary>A signed-in connection opens: it replaces any older one of the same account and resumes its race.</summary>
    Task AttachAsync(Connection connection, Accounts.Account account);

    Task DetachAsync(Connection connection);

    Task ReceiveAsync(Connection connection, string text);

    Task TickAsync(long nowMs);

    /// <summary>The server is stopping: every connection is closed as going away, so the game reconnects elsewhere.</summary>
    void CloseAll();
}
