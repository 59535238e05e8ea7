/*
 * Plays duels to an end and reads back the ratings and history lines they leave. The first test
 * runs each ending on each hub and compares both players' results with the values set in its
 * switch. The second stops a server in the middle of a race and starts another on the same data
 * folder, where no trace of the race may show in rating or history. History lines carry the time
 * of the race, so they are compared through WithoutTime and the time is checked apart.
 */
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Rating;

/// <summary>
/// How each way a race can end moves the two ratings and lands in both histories, on both hubs. The players speak
/// exactly what a game of today's build speaks: ratings ask nothing new of it.
/// </summary>
public class RatingTests
{
    /// <summary>
    /// Every ending on both hubs: 2 * 4 = 8 cases.
    /// </summary>
    public static TheoryData<Hub, string> Endings()
    {
        var data = new TheoryData<Hub, string>();
        foreach (var hub in new[] { Hub.InProcess, Hub.Shared })
            foreach (var ending in new[] { "won 3-0", "retreat", "gone past the window", "draw" })
                data.Add(hub, ending);
        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_finished_race_moves_both_ratings_and_is_written_in_both_histories(Hub hub, string ending)
    {
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            // Short enough that a dropped player loses the race within the test's patience.
            o.ReconnectWindow = TimeSpan.FromSeconds(1);
            // Only the draw needs questions to run out; with this limit in the other endings, a
            // slow run could lose a question to the clock.
            if (ending == "draw")
                o.QuestionLimit = TimeSpan.FromSeconds(1);
        });
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        // Ayse's side of each ending: her rating and history line, then Bora's. Both start at 1000, provisional (K 40).
        (int, string, int, string) expected;
        // With equal ratings the expected score is 0.5, so a win moves 40 * (1 - 0.5) = 20 points:
        // 1020 and 980. A draw scores just what was expected and moves nothing.
        switch (ending)
        {
            case "won 3-0":
                for (var q = 0; q < 3; q++)
                {
                    await a.SendAsync(duel.Answer(q, a.AccountId));
                    // The result lists all five questions with the winner's id, or 0 while open:
                    // after q = 1 it is Ayse, Ayse, 0, 0, 0. Waiting for it keeps the next answer
                    // from overtaking the question.
                    await a.WaitForAsync(duel.Result(Enumerable.Range(0, 5).Select(i => i <= q ? a.AccountId : 0).ToArray()));
                }
                expected = (1020, "race;3;0;30", 980, "race;0;3;-30");
                break;
            case "retreat":
                await b.SendAsync("retreat");
                await a.WaitForAsync("youwin");
                expected = (1020, "race;0;0;30", 980, "race;0;0;-30");
                break;
            case "gone past the window":
                await a.SendAsync(duel.Answer(0, a.AccountId));
                await a.WaitForAsync(duel.Result(a.AccountId, 0, 0, 0, 0));
                // Dropped at 1-0 without a retreat; the win comes once the reconnect window has
                // passed, and the score so far stays in both histories.
                b.Drop();
                await a.WaitForAsync("youwin");
                expected = (1020, "race;1;0;30", 980, "race;0;1;-30");
                break;
            default:
                // Nobody answers, so each of the five questions runs out and is marked -1.
                await a.WaitForAsync(duel.Result(-1, -1, -1, -1, -1));
                expected = (1000, "race;0;0;0", 1000, "race;0;0;0");
                break;
        }

        var mine = await Ranks.HistoryOnceWrittenAsync(sides.Here, a.Account);
        var theirs = await Ranks.HistoryOnceWrittenAsync(sides.There, b.Account);
        Assert.Equal(expected.Item2 + ";Bora", WithoutTime(Assert.Single(mine)));
        Assert.Equal(expected.Item4 + ";Ayse", WithoutTime(Assert.Single(theirs)));
        // Ratings are read from the opposite side to each player's history, so on the shared hub
        // both servers must know the outcome.
        Assert.Equal($"me;{expected.Item1};Ayse", await Ranks.OwnAsync(sides.There, a.Account));
        Assert.Equal($"me;{expected.Item3};Bora", await Ranks.OwnAsync(sides.Here, b.Account));
        var ended = long.Parse(mine[0].Split(';')[4]);
        Assert.InRange(ended, DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeSeconds(), DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
    }

    [Fact]
    public async Task A_race_given_back_by_a_restart_moves_no_rating_and_is_not_in_the_history()
    {
        var dataDir = Directory.CreateTempSubdirectory("halka-server-test-").FullName;
        Halka.Server.Accounts.Registration first, second;
        // Leaving this block disposes the server while the race stands at 1-0, and must come
        // before the restart on the same data folder.
        await using (var server = await LiveServer.StartAsync(null, dataDir))
        {
            var duel = await DuelPair.BeginAsync(server, "Ayse", "Bora");
            (first, second) = (duel.First.Account, duel.Second.Account);
            await duel.First.SendAsync(duel.Answer(0, first.Id));
            await duel.First.WaitForAsync(duel.Result(first.Id, 0, 0, 0, 0));
        }
        await using var restarted = await LiveServer.StartAsync(null, dataDir);
        await using var back = await restarted.ConnectAsync(first);
        Assert.Equal("norace;0", await back.NoRaceAsync());

        foreach (var (account, name) in new[] { (first, "Ayse"), (second, "Bora") })
        {
            Assert.Empty(await Ranks.HistoryAsync(restarted, account));
            // Never rated: not listed, at the rating every account starts with.
            Assert.Equal($"me;0;1000;{name}", Assert.Single(await Ranks.StandingsAsync(restarted, account)));
        }
    }

    /// <summary>
    /// Drops the field at index 4, the end time: "race;3;0;30;&lt;time&gt;;Bora" becomes
    /// "race;3;0;30;Bora".
    /// </summary>
    private static string WithoutTime(string line)
    {
        var fields = line.Split(';').ToList();
        fields.RemoveAt(4);
        return string.Join(';', fields);
    }
}
