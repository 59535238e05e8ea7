using System.Data.Common;

namespace Halka.Server.Accounts;

/// <summary>Small helpers for commands that read the same in both databases: parameters are named "@name".</summary>
public static class Store
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Adds the parameter "@<paramref name="name"/>". Named with its "@": SQLite, given the bare name, looks for it
    /// under each of its three prefixes in turn, making each name anew, for every parameter of every write.
    /// </summary>
    public static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@" + name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    public static object? Run(DbConnection connection, DbTransaction? transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        return command.ExecuteScalar();
    }
}
