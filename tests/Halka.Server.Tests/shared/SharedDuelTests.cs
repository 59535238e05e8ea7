/*
 * Plays races whose two players are connected to different instances, and checks that both hear
 * what they would on a single one. Each test starts its own pair of instances; most then let
 * DuelPair.BeginAsync bring two players into a race and use the returned pair to build answers and
 * expected results. A result names the winner of each of five questions, zero while undecided, and
 * three points end the race. Messages are read from each socket in order, so both players' copies
 * must be taken before the next step. The last two tests cover the computer opponent and rival
 * claims to a name.
 */
using System.Net.WebSockets;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Shared;

/// <summary>Two instances sharing PostgreSQL and Redis, with the players of one race on different instances.</summary>
public class SharedDuelTests
{
    [Fact]
    public async Task A_player_on_each_instance_plays_a_whole_duel_and_a_rematch()
    {
        await using var pair = await SharedInstances.StartAsync();
        var duel = await DuelPair.BeginAsync(pair.First, pair.Second, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        // Either may be player 1: each instance answers "joined" before its queue script runs, so the second
        // join can reach Redis first.
        var players = new[] { (duel.Start[2], duel.Start[3]), (duel.Start[4], duel.Start[5]) };
        // Fields 2 and 3 of the start are one player's id and name, 4 and 5 the other's. Both
        // lists are sorted because the order of the two players is open.
        Assert.Equal(new[] { (a.AccountId.ToString(), "Ayse"), (b.AccountId.ToString(), "Bora") }.Order(), players.Order());

        // Both answer question 1; whichever came first wins it, and both hear the same result.
        await Task.WhenAll(a.SendAsync(duel.Answer(0, a.AccountId)), b.SendAsync(duel.Answer(0, b.AccountId)));
        var first = await a.WaitForAsync("result;");
        Assert.Equal(first, await b.WaitForAsync("result;"));
        // Field 2 is the winner of the first question, after the word "result" and the race id.
        var firstWinner = int.Parse(first.Split(';')[2]);
        Assert.Contains(firstWinner, new[] { a.AccountId, b.AccountId });
        Assert.Equal(duel.Result(firstWinner, 0, 0, 0, 0), first);
        // The loser's repeat got the same result, to the loser alone.
        var loser = firstWinner == a.AccountId ? b : a;
        var winner = firstWinner == a.AccountId ? a : b;
        Assert.Equal(first, await loser.NextAsync());
        Assert.False(winner.TryNext(out _));

        var winners = new List<int> { firstWinner };
        // The loser takes one question and the winner two more. With 7 as winner and 9 as loser
        // the places go from 7;0;0;0;0 through 7;9;0;0;0 and 7;9;7;0;0 to 7;9;7;7;0, and the third
        // 7 ends the race.
        foreach (var next in new[] { loser, winner, winner })
        {
            // The number of winners so far is also the index of the next question: 1 on the first
            // pass, as question 0 is decided.
            await next.SendAsync(duel.Answer(winners.Count, next.AccountId));
            winners.Add(next.AccountId);
            // Pads the winners with zeros to the five places a result has.
            var expected = duel.Result(winners.Concat(Enumerable.Repeat(0, 5 - winners.Count)).ToArray());
            Assert.Equal(expected, await a.NextAsync());
            Assert.Equal(expected, await b.NextAsync());
        }

        // Three points: over, and a late answer to the last question gets the final result.
        await loser.SendAsync(duel.Answer(4, loser.AccountId));
        // Four questions were decided and the fifth stays zero despite the late answer. The
        // winner's next message below is "joined", so this repeat went to the loser alone.
        Assert.Equal(duel.Result(winners.Concat(new[] { 0 }).ToArray()), await loser.NextAsync());
        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
        var rematch = await a.NextAsync();
        Assert.Equal(rematch, await b.NextAsync());
        Assert.NotEqual(duel.RaceId.ToString(), rematch.Split(';')[1]);
    }

    [Fact]
    public async Task A_retreat_on_one_instance_is_a_win_on_the_other_also_for_a_player_away_at_the_moment()
    {
        await using var pair = await SharedInstances.StartAsync();
        var duel = await DuelPair.BeginAsync(pair.First, pair.Second, "Ayse", "Bora");
        await duel.Second.SendAsync("retreat");
        Assert.Equal("youwin", await duel.First.NextAsync());

        var again = await DuelPair.BeginAsync(pair.First, pair.Second, "Cem", "Deniz");
        again.First.Drop();
        // The retreat must not be sent before the first player counts as offline, or the win could
        // still go to the old socket instead of being kept for the next one.
        await pair.OfflineAsync(again.First.AccountId);
        await again.Second.SendAsync("retreat");
        // Back on the other instance: the race's result, then the win it was owed.
        await using var back = await pair.Second.ConnectAsync(again.First.Account);
        // No question was answered, so the result is all zeros; a win by retreat gives no points.
        Assert.Equal(again.Result(0, 0, 0, 0, 0), await back.NextAsync());
        Assert.Equal("youwin", await back.NextAsync());
    }

    [Fact]
    public async Task A_player_who_stays_away_loses_to_the_opponent_on_the_other_instance()
    {
        // A short window, so the dropped player forfeits after about a second.
        await using var pair = await SharedInstances.StartAsync(o => o.ReconnectWindow = TimeSpan.FromSeconds(1));
        var duel = await DuelPair.BeginAsync(pair.First, pair.Second, "Ayse", "Bora");
        duel.Second.Drop();

        Assert.Equal("youwin", await duel.First.NextAsync());
        // The loser returns on the instance it did not play on and still gets the race's result,
        // again all zeros, as the forfeit decides no question.
        await using var late = await pair.First.ConnectAsync(duel.Second.Account);
        Assert.Equal(duel.Result(0, 0, 0, 0, 0), await late.NextAsync());
    }

    [Fact]
    public async Task A_lone_player_gets_the_computer_opponent_which_answers_and_keeps_the_floor()
    {
        // The computer joins after 0.2 seconds, never misses and adds no delay of its own. As the
        // lone player never answers, the first question is sure to go to the computer.
        await using var pair = await SharedInstances.StartAsync(o =>
        {
            o.BotAfterSeconds = 0.2;
            o.BotMissChance = 0;
            o.BotBaseDelay = o.BotDelayPerLetter = TimeSpan.Zero;
        });
        await using var lone = await pair.Second.PlayerAsync("Yalniz");
        await lone.SendAsync("join;0;tr");
        Assert.Equal("joined", await lone.NextAsync());

        var start = (await lone.NextAsync()).Split(';');
        // The person waiting is listed first and the computer second, with its id in field 4 and
        // its name in field 5.
        Assert.Equal(lone.AccountId.ToString(), start[2]);
        Assert.Equal("Bilgisayar", start[5]);
        var bot = int.Parse(start[4]);
        var result = await lone.WaitForAsync("result;");
        Assert.Equal($"result;{start[1]};{bot};0;0;0;0", result);
    }

    [Fact]
    public async Task Two_players_claiming_one_name_on_two_instances_at_once_cannot_both_get_it()
    {
        await using var pair = await SharedInstances.StartAsync();
        // Either claim may come first, so the race is run five times, with new accounts and a new
        // name each round because the last name is taken.
        for (var round = 0; round < 5; round++)
        {
            await using var a = await pair.First.ConnectAsync(await pair.First.RegisterAsync());
            await using var b = await pair.Second.ConnectAsync(await pair.Second.RegisterAsync());
            var name = "Ortak" + round;
            // The claims differ only in case, "Ortak0" against "ORTAK0", so the test also requires
            // that such names count as the same.
            await Task.WhenAll(a.SendAsync("changename;" + name), b.SendAsync("changename;" + name.ToUpperInvariant()));
            var outcomes = new[] { await a.NextAsync(), await b.NextAsync() };
            // Sorted, since it does not matter which player wins, only that exactly one does.
            Assert.Equal(new[] { "namechanged", "namerejected" }, outcomes.Order());
        }
    }
}
