using Microsoft.Data.Sqlite;

namespace Halka.Server.Accounts;

/// <summary>One write waiting for the <see cref="AccountWriter"/>.</summary>
public interface IAccountWrite
{
    /// <summary>Runs the write's statements inside the writer's transaction.</summary>
    void Execute(SqliteConnection connection, SqliteTransaction transaction);

    /// <summary>Called once the transaction holding the write is committed.</summary>
    void Done();

    /// <summary>Called when the write could not be made: the database failed, or the queue was full.</summary>
    void Failed();
}
