using Halka;
using Halka.Server.Accounts;
using Microsoft.Extensions.Primitives;

namespace Halka.Server.Standings;

/// <summary>The sign-in of the lobby's pages, as the duel socket's: p1 the encoded account id, p2 its confirmation.</summary>
public static class SignIn
{
    public const string Refusal = "ERROR";

    /// <summary>Longer texts than the game sends are refused before the database is asked.</summary>
    private const int MaxField = 64;

    /// <summary>The player's account, or null for a malformed query or a wrong confirmation.</summary>
    public static Account? Account(AccountStore accounts, IQueryCollection query)
    {
        var id = Single(query, "p1") is string encoded ? Misc.DecodeID(encoded) : -1;
        var confirmation = Single(query, "p2");
        return id > 0 && confirmation != null ? accounts.Verify(id, confirmation) : null;
    }

    private static string? Single(IQueryCollection query, string key) =>
        query.TryGetValue(key, out StringValues values) && values.Count == 1 && values[0]!.Length <= MaxField ? values[0] : null;
}
