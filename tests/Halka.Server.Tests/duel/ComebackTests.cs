using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// What a connection hears of its player's race when it opens: a game that restarted mid-duel gets the race's start
/// again to rebuild its board, and every game learns when the server runs no race of its player, on both hubs.
/// </summary>
public class ComebackTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_game_back_in_a_running_race_hears_its_start_and_result_and_plays_on(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        Assert.Equal("norace;0", await a.NoRaceAsync());
        await a.SendAsync(duel.Answer(0, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        a.Drop();
        await using var back = await sides.There.ConnectAsync(a.Account);
        Assert.Equal("resume;" + string.Join(';', duel.Start[1..]), await back.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await back.NextAsync());
        Assert.False(back.HeardNoRace);
        await back.SendAsync(duel.Answer(1, a.AccountId));
        Assert.Equal(duel.Result(a.AccountId, a.AccountId, 0, 0, 0), await b.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_game_whose_race_ended_hears_which_race_the_server_remembers(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        a.Drop();
        // Once the server has seen the socket go, the win the retreat gives is owed rather than sent to it.
        Assert.StartsWith("opponentgone;", await b.NextNoticeAsync());
        await b.SendAsync("retreat");
        // The queue takes the retreater only after its retreat is through.
        await b.SendAsync("join;0;tr");
        Assert.Equal("joined", await b.NextAsync());
        await using var back = await sides.There.ConnectAsync(a.Account);
        // The owed win and the race's last result come on their own paths (the shared hub's win over the player's
        // channel), so either may come first.
        string[] heard = { await back.NextAsync(), await back.NextAsync() };
        Assert.Equal(new[] { duel.Result(0, 0, 0, 0, 0), "youwin" }.Order(), heard.Order());
        Assert.Equal($"norace;{duel.RaceId}", await back.NoRaceAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_game_of_an_older_build_that_joins_while_its_race_runs_gives_the_race_up_and_is_queued(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);
        a.Drop();
        await using var back = await sides.There.ConnectAsync(a.Account);
        Assert.StartsWith("resume;", await back.NextAsync());
        Assert.Equal(duel.Result(0, 0, 0, 0, 0), await back.NextAsync());
        // The older build knows no "resume", shows its play button, and is pressed.
        await back.SendAsync("join;0;tr");
        Assert.Equal("joined", await back.NextAsync());
        Assert.Equal("youwin", await b.NextAsync());
    }
}
