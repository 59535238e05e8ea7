using Halka.Platform;

namespace Halka;

/// <summary>
/// The lobby's reads from the game server's web pages (the leaderboard, the duel history): the address is built on
/// the same host and with the same account as the duel connection, and a reply is split into its lines or refused.
/// </summary>
public static class LobbyWeb
{
    /// <summary>What the player reads when a page cannot be had, with a retry beside it.</summary>
    public const string PROBLEM = "İnternet Bağlantısı veya Sunucu Problemi";

    /// <summary>The page at <paramref name="path"/> for the stored account, with <paramref name="more"/> appended to the query.</summary>
    public static string address(string path, string more = "")
    {
        string host = new Uri(UserManager.webSite).GetLeftPart(UriPartial.Authority);
        return host + path + "?p1=" + Misc.EncodeID(Pref.getUserID()) + "&p2=" + Uri.EscapeDataString(Pref.getUserConfirmation()) + more;
    }

    /// <summary>
    /// The reply's non-empty lines; null for a failure ("error" from the request, the server's "ERROR" refusal), which
    /// the panel offers to retry.
    /// </summary>
    public static string[]? lines(string reply, string what)
    {
        if (reply == "error" || reply.Trim() == "ERROR")
        {
            Engine.log.Write($"{what} not read: {(reply == "error" ? "no answer from the game server" : "refused")}");
            return null;
        }
        return reply.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Fetches <paramref name="page"/> on a timer of <paramref name="obj"/>; the latest request of a panel wins, older replies are dropped.</summary>
    public static void fetch(SceneObject obj, string page, Func<int> latest, int request, Action<string> action) =>
        WebSocket.callWWW(obj, page, reply =>
        {
            if (request == latest())
            {
                action(reply);
            }
        });
}
