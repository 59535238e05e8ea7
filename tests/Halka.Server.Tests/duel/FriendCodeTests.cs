/*
 * Opens a friend code on one side and types it on the other, then checks who gets a race and who
 * gets "nocode". OpenAsync asks for a code and validates the offer, and Mistyped turns it into a
 * wrong one. The first test follows one code from failed tries through its single use to the
 * written history. The second ends codes by "leave" and by expiry, for which the in-process hub
 * gets a fake clock and the shared hub has its Redis key shortened.
 */
using Halka.Protocol;
using System.Text.RegularExpressions;
using Halka.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using StackExchange.Redis;

namespace Halka.Server.Tests.Duel;

/// <summary>A duel with a friend by a six-letter code, on both hubs: the friend may sit on the other instance.</summary>
public class FriendCodeTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_code_deals_one_race_to_the_friend_who_types_it_and_to_nobody_else(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        await using var owner = await sides.Here.PlayerAsync("Ayse");
        await using var friend = await sides.There.PlayerAsync("Bora");
        await using var stranger = await sides.There.PlayerAsync("Cem");
        var code = await OpenAsync(owner);

        // The owner's own code is no race against itself, and stays open for the friend.
        foreach (var (who, typed) in new[] { (owner, code), (friend, Mistyped(code)), (friend, "ABC"), (friend, "") })
        {
            await who.SendAsync("friendjoin;" + typed);
            Assert.Equal("nocode", await who.NextAsync());
        }
        // A space in front and lower-case letters are still accepted. This try also shows that the
        // failed ones before it did not use the code up.
        await friend.SendAsync("friendjoin; " + code.ToLowerInvariant());
        var start = await friend.NextAsync();
        Assert.Equal(start, await owner.NextAsync());
        var fields = start.Split(';');
        Assert.Equal(("start", owner.AccountId, "Ayse", friend.AccountId, "Bora", 21),
            (fields[0], int.Parse(fields[2]), fields[3], int.Parse(fields[4]), fields[5], fields.Length));

        // The right code no longer works after the friend has used it, so a third player cannot
        // enter or start another race with it.
        await stranger.SendAsync("friendjoin;" + code);
        Assert.Equal("nocode", await stranger.NextAsync());

        // Played out as any race; listed in both histories, and no rating moved: friends cannot trade wins upward.
        var race = new DuelPair(owner, friend, fields);
        for (var q = 0; q < 3; q++)
            await owner.SendAsync(race.Answer(q, owner.AccountId));
        // The three answers were sent without reading replies, so the results of the first two are
        // passed over until the one with three wins arrives.
        await owner.WaitForAsync(race.Result(owner.AccountId, owner.AccountId, owner.AccountId, 0, 0));
        Assert.StartsWith("race;3;0;30;", Assert.Single(await Ranks.HistoryOnceWrittenAsync(sides.Here, owner.Account)));
        Assert.StartsWith("race;0;3;-30;", Assert.Single(await Ranks.HistoryOnceWrittenAsync(sides.There, friend.Account)));
        Assert.Equal("me;0;1000;Ayse", Assert.Single(await Ranks.StandingsAsync(sides.Here, owner.Account)));
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_code_taken_back_or_past_its_ten_minutes_is_not_found(Hub hub)
    {
        // Redis keeps a shared code's life by its own clock; the hub of one process by the server's.
        var clock = hub == Hub.InProcess ? new FakeTimeProvider() : null;
        // Moving the fake clock ten minutes would otherwise also count as ten minutes of silence
        // on the sockets. Limits of an hour leave the code as the only thing that runs out.
        await using var sides = await DuelSides.StartAsync(hub, o => o.SilenceLimit = o.ReconnectWindow = TimeSpan.FromHours(1), clock);
        await using var owner = await sides.Here.PlayerAsync("Ayse");
        await using var friend = await sides.There.PlayerAsync("Bora");

        var code = await OpenAsync(owner);
        await owner.SendAsync("leave");
        Assert.Equal("left", await owner.NextAsync());
        await friend.SendAsync("friendjoin;" + code);
        Assert.Equal("nocode", await friend.NextAsync());

        code = await OpenAsync(owner);
        if (clock != null)
            clock.Advance(TimeSpan.FromMinutes(10));
        else
        {
            var args = sides.Shared.Args;
            await using var redis = await ConnectionMultiplexer.ConnectAsync(args[Array.IndexOf(args, "--redis") + 1]);
            var key = sides.Shared.Prefix + "friend:" + code;
            // Checks the lifetime the server set before the test overrides it. The lower bound
            // leaves a minute for the time already spent. The key is then cut to 1 ms, and the
            // delay lets it lapse.
            Assert.InRange((await redis.GetDatabase().KeyTimeToLiveAsync(key))!.Value, TimeSpan.FromMinutes(9), TimeSpan.FromMinutes(10));
            await redis.GetDatabase().KeyExpireAsync(key, TimeSpan.FromMilliseconds(1));
            await Task.Delay(50);
        }
        await friend.SendAsync("friendjoin;" + code);
        Assert.Equal("nocode", await friend.NextAsync());
    }

    private static async Task<string> OpenAsync(DuelClient owner)
    {
        await owner.SendAsync("friend");
        var text = await owner.NextAsync();
        // The six characters leave out I, O, 0 and 1. The last field is the lifetime in seconds,
        // 600 for ten minutes, and the shared parser must read the same pair from the text.
        var offer = Regex.Match(text, "^friendcode;([A-HJ-NP-Z2-9]{6});600$");
        Assert.True(offer.Success, text);
        Assert.Equal((offer.Groups[1].Value, 600), FriendMessages.ParseOffer(text));
        return offer.Groups[1].Value;
    }

    /// <summary>
    /// Changes only the first character, to A, or to B if it is A already: "ABC234" becomes
    /// "BBC234". The result always differs and is still a well-formed code, so it is refused as
    /// unknown and not for its shape.
    /// </summary>
    private static string Mistyped(string code) => (code[0] == 'A' ? 'B' : 'A') + code[1..];
}
