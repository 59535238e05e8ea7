using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>A question nobody answers in time passes to nobody (-1) and the next opens, on both hubs, to the end of the race.</summary>
public class QuestionLimitTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Questions_nobody_answers_pass_to_nobody_and_the_fifth_ends_the_race(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o => o.QuestionLimit = TimeSpan.FromSeconds(1));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        foreach (var expected in new[] { duel.Result(-1, 0, 0, 0, 0), duel.Result(-1, -1, 0, 0, 0), duel.Result(-1, -1, -1, 0, 0) })
        {
            Assert.Equal(expected, await a.NextAsync());
            Assert.Equal(expected, await b.NextAsync());
        }

        // Three questions passed are no player's three points: the race goes on.
        await a.SendAsync(duel.Answer(3, a.AccountId));
        Assert.Equal(duel.Result(-1, -1, -1, a.AccountId, 0), await b.NextAsync());
        await b.SendAsync(duel.Answer(4, b.AccountId));
        var final = duel.Result(-1, -1, -1, a.AccountId, b.AccountId);
        Assert.Equal(final, await a.WaitForAsync("result;" + duel.RaceId + ";-1;-1;-1;" + a.AccountId + ";" + b.AccountId));
        Assert.Equal(final, await b.WaitForAsync(final));

        // Over after the fifth: both may join again.
        await a.SendAsync("join;0;tr");
        Assert.Equal("joined", await a.NextAsync());
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
    }
}
