/*
 * Plays one duel in which a single player wins three questions in a row, waits for the server's
 * log line about that account, then reads the leaderboard from the other player's server. The log
 * wait comes before the read because the mark must exist first.
 */
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Standings;

/// <summary>An account that answers like a script leaves the leaderboard, on both hubs, while its race still counts for its opponent.</summary>
public class FlaggedTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_watched_for_answers_at_the_floor_is_not_listed(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            o.AnswerFloor = TimeSpan.FromSeconds(0.1);
            o.FairPlayQuestions = 3;
            o.FairPlayShare = 1;
            o.FairPlayMargin = TimeSpan.FromSeconds(0.5);
        });
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Skript", "Ayse");
        var script = duel.First;
        for (var q = 0; q < 3; q++)
        {
            // After question q the result names q + 1 winners out of five: q = 1 gives the
            // script's id twice, then three zeros. The answer is resent about every 100 ms until
            // that result arrives.
            var won = duel.Result(Enumerable.Range(0, 5).Select(i => i <= q ? script.AccountId : 0).ToArray());
            var decided = script.WaitForAsync(won);
            do
                await script.SendAsync(duel.Answer(q, script.AccountId));
            while (await Task.WhenAny(decided, Task.Delay(100)) != decided);
        }
        await ServerLog.WaitForAsync(sides.Here.DataDir, $"account {script.AccountId} answers at the floor");

        var seen = await Ranks.StandingsOnceAsync(sides.There, script.Account, "all",
            l => l.Length == 2 && l[1].StartsWith("me;0;", StringComparison.Ordinal));
        // Rank 0 marks the unlisted winner, yet the ratings moved for both, to 1020 and 980.
        Assert.Equal(new[] { "top;1;980;Ayse", "me;0;1020;Skript" }, seen);
    }
}
