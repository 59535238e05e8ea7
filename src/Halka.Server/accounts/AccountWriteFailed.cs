namespace Halka.Server.Accounts;

/// <summary>An account write could not be made; the cause is in the log already.</summary>
public sealed class AccountWriteFailed : Exception
{
    public AccountWriteFailed() : base("the account write could not be made")
    {
    }
}
