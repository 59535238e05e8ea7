using System.Data.Common;

namespace Halka.Server.Accounts;

/// <summary>What differs between the account databases: how to connect, how a write begins, how the schema's version is kept.</summary>
public abstract class StoreDialect
{
    /// <summary>Where the accounts are, for log lines: never the connection string, which may hold a password.</summary>
    public abstract string Where { get; }

    public abstract DbConnection Open();

    /// <summary>A transaction that holds the write lock from its start, so a batch never fails half-way on a lock.</summary>
    public abstract DbTransaction BeginWrite(DbConnection connection);

    public abstract bool IsUniqueViolation(DbException e);

    /// <summary>Runs before the schema is read, outside any transaction.</summary>
    public abstract void Prepare(DbConnection connection);

    /// <summary>Keeps a second instance from migrating at the same time; released with the transaction.</summary>
    public abstract void LockSchema(DbConnection connection, DbTransaction transaction);

    public abstract int ReadVersion(DbConnection connection, DbTransaction transaction);

    public abstract void WriteVersion(DbConnection connection, DbTransaction transaction, int version);

    /// <summary>Ends a SELECT inside a write so that the rows it read stay as read until the commit.</summary>
    public virtual string LockRows => "";

    /// <summary>The statements of one migration in this database's words.</summary>
    public abstract string StepOf(Migration migration);
}
