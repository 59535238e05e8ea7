using System.Data.Common;
using Halka.Server.Accounts;
using Halka.Server.Standings;

namespace Halka.Server.History;

/// <summary>
/// "/vela/history.aspx": a signed-in player's last races (p1 the encoded id, p2 its confirmation), one line each;
/// "ERROR" for a refused sign-in, HTTP 503 while the database fails.
/// </summary>
public sealed class HistoryEndpoint
{
    private readonly AccountStore accounts;
    private readonly RaceHistory history;
    private readonly ILogger<HistoryEndpoint> log;

    public HistoryEndpoint(AccountStore accounts, RaceHistory history, ILogger<HistoryEndpoint> log)
    {
        this.accounts = accounts;
        this.history = history;
        this.log = log;
    }

    public IResult Answer(IQueryCollection query)
    {
        try
        {
            if (SignIn.Account(accounts, query) is not Account account)
                return Results.Text(SignIn.Refusal);
            return Results.Text(string.Join('\n', history.Of(account.Id).Select(l => l.Format())));
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            log.LogError("cannot read a race history: {Message}", e.Message);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }
}
