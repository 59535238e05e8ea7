using Halka.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Halka.Server.Tests.Rating;

/// <summary>The queue by rating on both hubs, on a clock the test moves: the nearest first, the far ones as the bands widen.</summary>
public class PairingTests
{
    // Longer than the band needs to widen from 100 to 300; the beat is what moves the shared hub's pairing.
    private static readonly TimeSpan Beat = TimeSpan.FromSeconds(5);

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Of_three_waiting_the_two_nearest_are_paired_and_a_far_one_once_both_bands_have_widened(Hub hub)
    {
        var clock = new FakeTimeProvider();
        await using var sides = await DuelSides.StartAsync(hub, o => o.BeatInterval = Beat, clock);
        await using var low = await JoinAsync(sides.Here, "Alt", 1000);
        await using var high = await JoinAsync(sides.There, "Ust", 1600);
        await using var near = await JoinAsync(sides.There, "Orta", 1050);

        var start = (await low.NextAsync()).Split(';');
        Assert.Equal(("start", low.AccountId, near.AccountId), (start[0], int.Parse(start[2]), int.Parse(start[4])));
        Assert.Equal(string.Join(';', start), await near.NextAsync());

        // 300 apart: more than a new band admits, within both once they have waited a beat.
        await using var late = await JoinAsync(sides.Here, "Gec", 1300);
        clock.Advance(Beat);
        var second = (await high.NextAsync()).Split(';');
        Assert.Equal("start", second[0]);
        Assert.Equal(new[] { high.AccountId, late.AccountId }.Order(), new[] { int.Parse(second[2]), int.Parse(second[4]) }.Order());
        Assert.Equal(string.Join(';', second), await late.NextAsync());
    }

    private static async Task<DuelClient> JoinAsync(LiveServer server, string name, int rating)
    {
        var player = await Ranks.RatedPlayerAsync(server, name, rating);
        await player.SendAsync("join;0;tr");
        Assert.Equal("joined", await player.NextAsync());
        return player;
    }
}
