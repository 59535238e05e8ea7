using Microsoft.Data.Sqlite;

namespace Halka.Server.Accounts;

/// <summary>
/// The accounts in SQLite. Reads open a pooled connection of their own and are safe from any thread (WAL lets them
/// go on while a write is made); the write statements run only inside the <see cref="AccountWriter"/>'s
/// transaction.
/// </summary>
public sealed class AccountStore
{
    private const int ConstraintFailed = 19;

    // Compared against when an id is unknown, so an unknown id costs the same as a wrong confirmation.
    private static readonly byte[] NoAccountHash = Confirmation.Hash(Confirmation.New());

    private readonly string connectionString;

    public AccountStore(string databasePath, int waitSeconds)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = waitSeconds,
        }.ToString();
        using var connection = Open();
        Schema.Apply(connection);
    }

    public IReadOnlyList<Account> Bots()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, name FROM accounts WHERE is_bot = 1 ORDER BY id;";
        using var reader = command.ExecuteReader();
        var bots = new List<Account>();
        while (reader.Read())
            bots.Add(new Account(reader.GetInt32(0), reader.GetString(1), true));
        return bots;
    }

    /// <summary>The player's account when the confirmation is right; bots never sign in.</summary>
    public Account Verify(int id, string confirmation)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT confirmation_hash, name FROM accounts WHERE id = $id AND is_bot = 0;";
        command.Parameters.AddWithValue("$id", id);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            Confirmation.Matches(NoAccountHash, confirmation);
            return null;
        }
        var hash = (byte[])reader.GetValue(0);
        var name = reader.IsDBNull(1) ? null : reader.GetString(1);
        return Confirmation.Matches(hash, confirmation) ? new Account(id, name, false) : null;
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public static bool Touch(SqliteConnection connection, SqliteTransaction transaction, int id, DateTime now)
    {
        using var command = Command(connection, transaction, "UPDATE accounts SET last_seen = $now WHERE id = $id;");
        command.Parameters.AddWithValue("$now", now.ToString("O"));
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>Gives a player a nickname; false when another player holds it already, in any case.</summary>
    public static bool SetName(SqliteConnection connection, SqliteTransaction transaction, int id, string name)
    {
        using var command = Command(connection, transaction,
            "UPDATE accounts SET name = $name, name_key = $key WHERE id = $id AND is_bot = 0;");
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$key", NameRules.Key(name));
        command.Parameters.AddWithValue("$id", id);
        try
        {
            return command.ExecuteNonQuery() == 1;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintFailed)
        {
            // SQLite undoes only this statement: the rest of the transaction stands.
            return false;
        }
    }

    public static Registration Insert(SqliteConnection connection, SqliteTransaction transaction,
        string guestName, string name, bool isBot)
    {
        var confirmation = Confirmation.New();
        using var command = Command(connection, transaction,
            """
            INSERT INTO accounts (confirmation_hash, guest_name, name, name_key, is_bot, created_at)
            VALUES ($hash, $guest, $name, $key, $bot, $now)
            RETURNING id;
            """);
        command.Parameters.AddWithValue("$hash", Confirmation.Hash(confirmation));
        command.Parameters.AddWithValue("$guest", (object)guestName ?? DBNull.Value);
        command.Parameters.AddWithValue("$name", (object)name ?? DBNull.Value);
        command.Parameters.AddWithValue("$key", name == null ? DBNull.Value : NameRules.Key(name));
        command.Parameters.AddWithValue("$bot", isBot ? 1 : 0);
        command.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O"));
        return new Registration(Convert.ToInt32(command.ExecuteScalar()), confirmation);
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
