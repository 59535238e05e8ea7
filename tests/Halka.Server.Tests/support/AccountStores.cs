namespace Halka.Server.Tests.Support;

/// <summary>The two places the accounts can be kept, for tests that must hold for both.</summary>
public static class AccountStores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static readonly TheoryData<string> Both = new() { Sqlite, Postgres };

    /// <summary>The server's options that choose the store: nothing for SQLite, a fresh database for PostgreSQL.</summary>
    public static string[] Args(string store) =>
        store == Postgres ? new[] { "--database", TestPostgres.NewDatabase() } : Array.Empty<string>();
}
