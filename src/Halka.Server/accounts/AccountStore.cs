using System.Data.Common;

namespace Halka.Server.Accounts;

/// <summary>
/// The accounts, in SQLite or PostgreSQL as the <see cref="StoreDialect"/> says. Reads open a pooled connection of
/// their own and are safe from any thread; the write statements run only inside the <see cref="AccountWriter"/>'s
/// transaction.
/// </summary>
public sealed class AccountStore
{
    // Compared against when an id is unknown, so an unknown id costs the same as a wrong confirmation.
    private static readonly byte[] NoAccountHash = Confirmation.Hash(Confirmation.New());

    public AccountStore(StoreDialect dialect)
    {
        Dialect = dialect;
        using var connection = Open();
        Schema.Apply(dialect, connection);
    }

    public StoreDialect Dialect { get; }

    public IReadOnlyList<Account> Bots()
    {
        using var connection = Open();
        using var command = Store.Command(connection, null, "SELECT id, name FROM accounts WHERE is_bot = 1 ORDER BY id;");
        using var reader = command.ExecuteReader();
        var bots = new List<Account>();
        while (reader.Read())
            bots.Add(new Account(reader.GetInt32(0), reader.GetString(1), true));
        return bots;
    }

    /// <summary>The player's account when the confirmation is right; bots never sign in.</summary>
    public Account? Verify(int id, string confirmation)
    {
        using var connection = Open();
        using var command = Store.Command(connection, null,
            "SELECT confirmation_hash, name, rating FROM accounts WHERE id = @id AND is_bot = 0;");
        Store.Add(command, "id", id);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            Confirmation.Matches(NoAccountHash, confirmation);
            return null;
        }
        var hash = (byte[])reader.GetValue(0);
        var name = reader.IsDBNull(1) ? null : reader.GetString(1);
        return Confirmation.Matches(hash, confirmation) ? new Account(id, name, false, reader.GetInt32(2)) : null;
    }

    public DbConnection Open() => Dialect.Open();

    /// <summary>Marks an account as answering sooner than a person could (or no longer), which keeps it off the leaderboard.</summary>
    public static bool SetFlagged(DbConnection connection, DbTransaction transaction, int id, bool flagged)
    {
        using var command = Store.Command(connection, transaction, "UPDATE accounts SET flagged = @flagged WHERE id = @id;");
        Store.Add(command, "flagged", flagged ? 1 : 0);
        Store.Add(command, "id", id);
        return command.ExecuteNonQuery() == 1;
    }

    public static bool Touch(DbConnection connection, DbTransaction transaction, int id, DateTime now)
    {
        using var command = Store.Command(connection, transaction, "UPDATE accounts SET last_seen = @now WHERE id = @id;");
        Store.Add(command, "now", now.ToString("O"));
        Store.Add(command, "id", id);
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// Gives a player a nickname; false when another player holds it already, in any case. The database's unique
    /// index decides, so two instances naming two players alike at once cannot both succeed.
    /// </summary>
    public bool SetName(DbConnection connection, DbTransaction transaction, int id, string name)
    {
        using var command = Store.Command(connection, transaction,
            "UPDATE accounts SET name = @name, name_key = @key WHERE id = @id AND is_bot = 0;");
        Store.Add(command, "name", name);
        Store.Add(command, "key", NameRules.Key(name));
        Store.Add(command, "id", id);
        // PostgreSQL aborts the whole transaction on a failed statement; a savepoint keeps the batch's other writes.
        transaction.Save("name");
        try
        {
            var changed = command.ExecuteNonQuery() == 1;
            transaction.Release("name");
            return changed;
        }
        catch (DbException e) when (Dialect.IsUniqueViolation(e))
        {
            transaction.Rollback("name");
            return false;
        }
    }

    public static Registration Insert(DbConnection connection, DbTransaction transaction,
        string? guestName, string? name, bool isBot, DateTime now)
    {
        var confirmation = Confirmation.New();
        using var command = Store.Command(connection, transaction,
            """
            INSERT INTO accounts (confirmation_hash, guest_name, name, name_key, is_bot, created_at)
            VALUES (@hash, @guest, @name, @key, @bot, @now)
            RETURNING id;
            """);
        Store.Add(command, "hash", Confirmation.Hash(confirmation));
        Store.Add(command, "guest", guestName);
        Store.Add(command, "name", name);
        Store.Add(command, "key", name == null ? null : NameRules.Key(name));
        Store.Add(command, "bot", isBot ? 1 : 0);
        Store.Add(command, "now", now.ToString("O"));
        return new Registration(Convert.ToInt32(command.ExecuteScalar()), confirmation);
    }
}
