using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// The one-process hub lets an answer take only its race's lock, while joins, pairing and a race's end take the hub's.
/// Many races at once, each question answered by both players in the same instant, must still give each question to
/// one player, end each race once, and free its players; an answer that ends a race as its loser retreats must not
/// both play it out and forfeit it.
/// </summary>
public class RaceLockTests
{
    private const int Duels = 24;

    [Fact]
    public async Task Races_paired_at_once_and_answered_by_both_players_at_once_are_decided_once_per_question()
    {
        await using var server = await LiveServer.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 2 * Duels).Select(i => server.PlayerAsync($"Oyuncu{i}")));
        // Every join at once: the pairs the hub makes are whatever its lock lets through, told by each "start".
        var starts = await Task.WhenAll(players.Select(async p =>
        {
            await p.SendAsync("join;0;tr");
            Assert.Equal("joined", await p.NextAsync());
            return (Player: p, Start: (await p.WaitForAsync("start;")).Split(';'));
        }));
        var races = starts.GroupBy(s => int.Parse(s.Start[1])).ToList();
        Assert.Equal(Duels, races.Count);

        var finals = await Task.WhenAll(races.Select(r => PlayAsync(r.Key, r.Select(s => s.Player).ToArray(), r.First().Start)));

        foreach (var (raceId, winners) in finals)
        {
            // Each question was answered once by both: each was given to one of them, none to a player who never
            // answered it, and the race stopped at its third point.
            Assert.All(winners, w => Assert.NotEqual(0, w));
            Assert.Equal(3, winners.GroupBy(w => w).Max(g => g.Count()));
            await ServerLog.WaitForAsync(server.DataDir, $"race {raceId} written");
        }
        foreach (var (raceId, _) in finals)
        {
            Assert.Equal(1, ServerLog.Count(server.DataDir, $"race {raceId} over"));
            Assert.Equal(1, ServerLog.Count(server.DataDir, $"race {raceId} written"));
        }
        // Each race is closed: its players may join again and are paired with each other anew.
        await Task.WhenAll(players.Select(async p =>
        {
            await p.SendAsync("join;0;tr");
            Assert.Equal("joined", await p.WaitForAsync("joined"));
        }));
        foreach (var player in players)
            await player.DisposeAsync();
    }

    /// <summary>
    /// Both players answer every open question at once until one has three points; every result either hears must
    /// agree with the last. Returns the winners of the questions decided.
    /// </summary>
    private static async Task<(int RaceId, int[] Winners)> PlayAsync(int raceId, DuelClient[] pair, string[] start)
    {
        Assert.Equal(2, pair.Length);
        var seen = new List<string>();
        for (var question = 0; ; question++)
        {
            var asked = question;
            await Task.WhenAll(pair.Select(p => p.SendAsync($"answer;{asked};{p.AccountId};{raceId};{start[2]};{start[4]}")));
            var heard = await Task.WhenAll(pair.Select(p => ResultDecidingAsync(p, raceId, asked)));
            Assert.Equal(heard[0], heard[1]);
            seen.AddRange(heard);
            var winners = Winners(heard[0]).Take(question + 1).ToArray();
            Assert.All(Winners(heard[0]).Skip(question + 1), w => Assert.Equal(0, w));
            if (winners.GroupBy(w => w).Any(g => g.Count() == 3))
            {
                // An earlier result may come again (the late answer's), never one that disagrees with the last.
                foreach (var message in seen)
                    Assert.All(Winners(message).Zip(winners), p => Assert.True(p.First == 0 || p.First == p.Second, message));
                return (raceId, winners);
            }
        }
    }

    /// <summary>The first result that has decided <paramref name="question"/>; a late answer's repeat of an earlier one is skipped.</summary>
    private static async Task<string> ResultDecidingAsync(DuelClient player, int raceId, int question)
    {
        while (true)
        {
            var result = await player.WaitForAsync($"result;{raceId};");
            if (Winners(result)[question] != 0)
                return result;
        }
    }

    private static int[] Winners(string result) => result.Split(';').Skip(2).Select(int.Parse).ToArray();

    [Fact]
    public async Task A_deciding_answer_and_the_loser_s_retreat_at_once_end_the_race_one_way()
    {
        await using var server = await LiveServer.StartAsync();
        for (var round = 0; round < 8; round++)
        {
            var duel = await DuelPair.BeginAsync(server, $"Ayse{round}", $"Bora{round}");
            var (a, b) = (duel.First, duel.Second);
            for (var question = 0; question < 2; question++)
            {
                await a.SendAsync(duel.Answer(question, a.AccountId));
                await b.WaitForAsync($"result;{duel.RaceId};");
                await a.WaitForAsync($"result;{duel.RaceId};");
            }
            await Task.WhenAll(a.SendAsync(duel.Answer(2, a.AccountId)), b.SendAsync("retreat"));
            await a.SendAsync("join;0;tr");
            var heard = new List<string>();
            for (var message = await a.NextAsync(); message != "joined"; message = await a.NextAsync())
                heard.Add(message);

            // Played out, a has its third point and no forfeit is owed; forfeited, a hears "youwin" and its late
            // answer gets the race as it stood, two points.
            var playedOut = heard.Contains(duel.Result(a.AccountId, a.AccountId, a.AccountId, 0, 0));
            Assert.NotEqual(playedOut, heard.Contains("youwin"));
            await ServerLog.WaitForAsync(server.DataDir, $"race {duel.RaceId} written");
            Assert.Equal(1, ServerLog.Count(server.DataDir, $"race {duel.RaceId} written"));
            Assert.Equal(1, ServerLog.Count(server.DataDir, $"race {duel.RaceId} over"));
            await a.SendAsync("leave");
            await a.WaitForAsync("left");
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }
}
