/*
 * Follows one race through the loss of a player's connection, on both hubs. The first test brings
 * the player back within a long window and plays on; the second lets a short window run out, which
 * gives the survivor the win.
 */
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>The player left in a race hears when its opponent's connection goes, with the seconds it has to come back, and when it is back.</summary>
public class OpponentGoneTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task The_survivor_hears_the_opponent_go_with_the_window_and_come_back(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o => o.ReconnectWindow = TimeSpan.FromSeconds(30));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        b.Drop();
        Assert.Equal("opponentgone;30", await a.NextNoticeAsync());

        // The returning player is told which race it is in and then the score, all zeros because
        // no question has been decided yet.
        await using var back = await sides.There.ConnectAsync(b.Account);
        Assert.StartsWith("resume;", await back.NextAsync());
        Assert.Equal(duel.Result(0, 0, 0, 0, 0), await back.NextAsync());
        Assert.Equal("opponentback", await a.NextNoticeAsync());

        // The race goes on as before.
        await a.SendAsync(duel.Answer(0, a.AccountId));
        // Both the survivor and the new connection must hear this answer, so the race has to be
        // sending to the replacement socket.
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await a.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await back.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task An_opponent_who_stays_away_loses_after_the_notice(Hub hub)
    {
        // The notice carries whole seconds: 600 milliseconds is announced as 1, not 0.
        await using var sides = await DuelSides.StartAsync(hub, o => o.ReconnectWindow = TimeSpan.FromMilliseconds(600));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");

        duel.Second.Drop();
        Assert.Equal("opponentgone;1", await duel.First.NextNoticeAsync());
        Assert.Equal("youwin", await duel.First.NextAsync());
    }
}
