using Halka.Server.Accounts;

namespace Halka.Server.Duel;

/// <summary>
/// The computer opponents: ordinary accounts flagged as bots, each in at most one race at a time. A free one is
/// reused; when all are busy a new account is asked of the writer, one at a time, and is free to take once made.
/// </summary>
public sealed class BotPool
{
    private readonly AccountWriter writer;
    private readonly Stack<Account> free;
    private readonly object gate = new();
    private bool making;

    public BotPool(AccountStore accounts, AccountWriter writer)
    {
        this.writer = writer;
        free = new Stack<Account>(accounts.Bots().Reverse());
    }

    /// <summary>A free bot, or null while a new one is being made (or could not be): ask again later.</summary>
    public Account? TryTake()
    {
        lock (gate)
        {
            if (free.TryPop(out var bot))
                return bot;
            if (making)
                return null;
            making = true;
        }
        writer.CreateBot(NameRules.BotName, Made, Unmade);
        return null;
    }

    public void Return(Account bot)
    {
        lock (gate)
            free.Push(bot);
    }

    private void Made(Account bot)
    {
        lock (gate)
        {
            free.Push(bot);
            making = false;
        }
    }

    private void Unmade()
    {
        lock (gate)
            making = false;
    }
}
