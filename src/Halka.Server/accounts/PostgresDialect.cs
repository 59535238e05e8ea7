/*
 * Keeps the accounts in PostgreSQL, with connections drawn from one data source that the
 * constructor builds. The schema version is a row of the table schema_version, which LockSchema
 * creates, so LockSchema must run before ReadVersion and WriteVersion. Starting a transaction
 * locks no rows here; a SELECT that ends in LockRows does.
 */
using System.Data.Common;
using Npgsql;

namespace Halka.Server.Accounts;

/// <summary>The accounts in PostgreSQL, shared by every instance of the server that is given the same database.</summary>
public sealed class PostgresDialect : StoreDialect
{
    // Any fixed number will do, as long as every instance takes the same one.
    private const long SchemaLockKey = 0x48616c6b61;

    private readonly NpgsqlDataSource source;

    public PostgresDialect(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new StartupFailure($"the option --database needs an Npgsql connection string: {e.Message}");
        }
        // Put together from parts, so the password stays out of it; with no database named,
        // PostgreSQL takes the one named after the user.
        Where = $"PostgreSQL database {builder.Database ?? builder.Username} on {builder.Host}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder);
    }

    public override string Where { get; }

    public override DbConnection Open() => source.OpenConnection();

    public override DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction();

    public override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override void Prepare(DbConnection connection)
    {
    }

    public override void LockSchema(DbConnection connection, DbTransaction transaction)
    {
        // Waits while another transaction holds this key; commit or rollback releases it.
        using var command = Store.Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key);");
        Store.Add(command, "key", SchemaLockKey);
        command.ExecuteNonQuery();
        // Comes after the lock, because two concurrent CREATE TABLE IF NOT EXISTS can still
        // collide.
        Store.Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
    }

    /// <summary>
    /// MAX over a newly created, empty table is NULL, which becomes version 0.
    /// </summary>
    public override int ReadVersion(DbConnection connection, DbTransaction transaction) =>
        Convert.ToInt32(Store.Run(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version;"));

    public override void WriteVersion(DbConnection connection, DbTransaction transaction, int version)
    {
        // Clears the old row first, so one row remains; a rollback brings the old one back.
        Store.Run(connection, transaction, "DELETE FROM schema_version;");
        using var command = Store.Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version);");
        Store.Add(command, "version", version);
        command.ExecuteNonQuery();
    }

    public override string LockRows => " FOR UPDATE";

    public override string StepOf(Migration migration) => migration.Postgres;
}
