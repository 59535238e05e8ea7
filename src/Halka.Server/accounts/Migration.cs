namespace Halka.Server.Accounts;

/// <summary>One version of the schema, the same tables said in each database's words.</summary>
public sealed record Migration(string Sqlite, string Postgres);
