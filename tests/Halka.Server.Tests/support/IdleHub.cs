using Halka.Server.Accounts;
using Halka.Server.Duel;

namespace Halka.Server.Tests.Support;

/// <summary>A hub that does nothing, for a connection tested on its own.</summary>
public sealed class IdleHub : IDuelHub
{
    public Task AttachAsync(Connection connection, Account account) => Task.CompletedTask;
    public Task DetachAsync(Connection connection) => Task.CompletedTask;
    public Task ReceiveAsync(Connection connection, string text) => Task.CompletedTask;
    public Task TickAsync(long nowMs) => Task.CompletedTask;
    public void CloseAll()
    {
    }
}
