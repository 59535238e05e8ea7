/*
 * Fills a running server with five named players and four finished duels, and leaves the first
 * player's data in a chosen folder. It does its work only when both environment variables are set,
 * and otherwise passes at once.
 */
namespace Halka.Online.Tests;

public sealed class ScreenshotSeed
{
    [Fact]
    public void Seed()
    {
        string? url = Environment.GetEnvironmentVariable("HALKA_SEED_SERVER");
        string? dir = Environment.GetEnvironmentVariable("HALKA_SEED_DIR");
        if (url == null || dir == null) return;
        var me = new Player(url, dataDirectory: dir);
        var others = new[] { "bora", "cemre", "deniz", "ege" }.Select(n => (n, p: new Player(url))).ToArray();
        Player[] all = others.Select(o => o.p).Prepend(me).ToArray();
        DuelEndToEndTests.Named(me, "sule", all);
        foreach (var (n, p) in others) DuelEndToEndTests.Named(p, n, all);
        // me beats bora and loses to cemre (3-1); deniz beats ege
        void Race(Player w, Player l, bool oneForLoser)
        {
            w.Do("play"); l.Do("play");
            Player.Until(() => w.Do("state").StartsWith("duel") && l.Do("state").StartsWith("duel"), "duel", all);
            // The loser answers inside the condition, after the score check, so it stops at its
            // first point. Every wait steps all five games, idle ones included.
            if (oneForLoser)
                Player.Until(() => { if (Lobby.Field(l.Do("state"), "score").StartsWith("1:")) return true; l.Do("answer"); return false; }, "1", all);
            // The answer command returns the state too, so one call both plays and checks for the
            // result.
            Player.Until(() => w.Do("answer").StartsWith("result") && l.Do("state").StartsWith("result"), "over", all);
            // Both must leave the result and be ready again, because the next race begins by
            // tapping play.
            w.Do("tap-result"); l.Do("tap-result");
            Player.Until(() => w.Do("state").StartsWith("ready") && l.Do("state").StartsWith("ready"), "ready", all);
        }
        Race(me, others[0].p, true);
        Race(others[1].p, me, false);
        Race(others[2].p, others[3].p, true);
        Race(me, others[3].p, false);
        Player.For(2, all);
    }
}
