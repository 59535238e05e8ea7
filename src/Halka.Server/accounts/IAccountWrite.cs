using System.Data.Common;

namespace Halka.Server.Accounts;

/// <summary>One write waiting for the <see cref="AccountWriter"/>.</summary>
public interface IAccountWrite
{
    /// <summary>Runs the write's statements inside the writer's transaction.</summary>
    void Execute(DbConnection connection, DbTransaction transaction);

    /// <summary>Called once the transaction holding the write is committed.</summary>
    void Done();

    /// <summary>Called when the write could not be made: the database failed, or the queue was full.</summary>
    void Failed();
}
