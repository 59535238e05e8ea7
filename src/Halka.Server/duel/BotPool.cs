using Halka.Server.Accounts;

namespace Halka.Server.Duel;

/// <summary>
/// The computer opponents: ordinary accounts flagged as bots, each in at most one race at a time. A free one is
/// reused; when all are busy a new account is made, so every bot keeps an id of its own.
/// </summary>
public sealed class BotPool
{
    private readonly AccountStore accounts;
    private readonly Stack<Account> free;
    private readonly object gate = new();

    public BotPool(AccountStore accounts)
    {
        this.accounts = accounts;
        free = new Stack<Account>(accounts.Bots().Reverse());
    }

    public Account Take()
    {
        lock (gate)
            if (free.TryPop(out var bot))
                return bot;
        return accounts.CreateBot(NameRules.BotName);
    }

    public void Return(Account bot)
    {
        lock (gate)
            free.Push(bot);
    }
}
