using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Halka.Server.Accounts;

/// <summary>The accounts in one SQLite file of the data folder: the default, for a server on one machine.</summary>
public sealed class SqliteDialect : StoreDialect
{
    private const int ConstraintFailed = 19;

    private readonly string path;
    private readonly string connectionString;

    public SqliteDialect(string path, int waitSeconds)
    {
        this.path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = waitSeconds,
        }.ToString();
    }

    public override string Where => path;

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public override DbTransaction BeginWrite(DbConnection connection) =>
        ((SqliteConnection)connection).BeginTransaction(deferred: false);

    public override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: ConstraintFailed };

    public override void Prepare(DbConnection connection) => Store.Run(connection, null, "PRAGMA journal_mode = WAL;");

    // BEGIN IMMEDIATE already keeps every other writer out.
    public override void LockSchema(DbConnection connection, DbTransaction transaction)
    {
    }

    public override int ReadVersion(DbConnection connection, DbTransaction transaction) =>
        Convert.ToInt32(Store.Run(connection, transaction, "PRAGMA user_version;"));

    // A pragma takes no parameters; the version is a number of our own.
    public override void WriteVersion(DbConnection connection, DbTransaction transaction, int version) =>
        Store.Run(connection, transaction, $"PRAGMA user_version = {version};");

    public override string StepOf(Migration migration) => migration.Sqlite;
}
