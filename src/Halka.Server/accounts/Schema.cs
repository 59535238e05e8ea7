/*
 * Brings a SQLite account database up to the newest schema step. Apply reads the version kept in
 * user_version, runs the steps from there on and stores the new version. All that is one
 * transaction, so a failure part-way leaves schema and version as they were.
 */
using Microsoft.Data.Sqlite;

namespace Halka.Server.Accounts;

/// <summary>The account database's schema, one step per version; start-up applies the steps a database lacks.</summary>
public static class Schema
{
    /// <summary>
    /// A step's index is the version it upgrades from, so new steps go at the end and the order
    /// must hold.
    /// </summary>
    private static readonly string[] Steps =
    {
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            confirmation_hash BLOB NOT NULL,
            guest_name TEXT,
            name TEXT,
            name_key TEXT,
            is_bot INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL,
            last_seen TEXT
        );
        CREATE UNIQUE INDEX accounts_player_name ON accounts (name_key) WHERE is_bot = 0 AND name_key IS NOT NULL;
        CREATE INDEX accounts_bots ON accounts (is_bot) WHERE is_bot = 1;
        """,
    };

    public static int Version => Steps.Length;

    public static void Apply(SqliteConnection connection)
    {
        // SQLite cannot switch to WAL inside a transaction, so this comes first.
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction();
        var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version;"));
        // A new file reads 0: Steps[0] runs and 1 is stored, so the next start runs nothing.
        for (var step = version; step < Steps.Length; step++)
            Scalar(connection, transaction, Steps[step]);
        if (version < Steps.Length)
            Scalar(connection, transaction, $"PRAGMA user_version = {Steps.Length};");
        transaction.Commit();
    }

    private static object Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
