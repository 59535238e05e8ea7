using System.Data.Common;

namespace Halka.Server.Accounts;

/// <summary>A write with one outcome, handed on after the commit; a write that fails calls its own action instead.</summary>
public sealed class AccountWrite<T> : IAccountWrite
{
    private readonly Func<DbConnection, DbTransaction, T> execute;
    private readonly Action<T>? done;
    private readonly Action? failed;
    private T? outcome;

    public AccountWrite(Func<DbConnection, DbTransaction, T> execute, Action<T>? done, Action? failed)
    {
        this.execute = execute;
        this.done = done;
        this.failed = failed;
    }

    public void Execute(DbConnection connection, DbTransaction transaction) =>
        outcome = execute(connection, transaction);

    // Done follows a successful Execute only, so the outcome is the one Execute gave.
    public void Done() => done?.Invoke(outcome!);

    public void Failed() => failed?.Invoke();
}
