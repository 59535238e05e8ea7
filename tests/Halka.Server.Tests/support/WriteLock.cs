using Microsoft.Data.Sqlite;

namespace Halka.Server.Tests.Support;

/// <summary>Another process's hold on the account database: a connection of its own inside BEGIN IMMEDIATE.</summary>
public sealed class WriteLock : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteTransaction transaction;

    public WriteLock(string dataDir)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, ServerApp.DatabaseFile),
            Pooling = false,
        }.ToString());
        connection.Open();
        transaction = connection.BeginTransaction(deferred: false);
    }

    public void Dispose()
    {
        transaction.Rollback();
        connection.Dispose();
    }
}
