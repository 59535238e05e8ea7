/*
 * Plays duels against the computer opponent that a player gets when nobody else joins.
 * StartWithBots starts the servers with a short wait and a fixed chance of missing, and
 * JoinAloneAsync puts one player in the queue; each test then reads the race's messages in the
 * order they arrive. Every test runs once for each hub that DuelSides.Both lists.
 */
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>The computer opponent of a player left alone in the queue, on both hubs.</summary>
public class BotTests
{
    /// <summary>
    /// Bots step in after 0.2 s and answer within milliseconds, which keeps the tests short. A
    /// missChance of 0 makes the bot answer each question and 1 makes it answer none, so chance
    /// plays no part in the outcome.
    /// </summary>
    private static Task<DuelSides> StartWithBots(Hub hub, double missChance) => DuelSides.StartAsync(hub, o =>
    {
        o.BotAfterSeconds = 0.2;
        o.BotBaseDelay = TimeSpan.Zero;
        o.BotDelayPerLetter = TimeSpan.FromMilliseconds(5);
        o.BotMissChance = missChance;
    });

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_lone_player_gets_a_bot_that_answers_and_can_win(Hub hub)
    {
        await using var sides = await StartWithBots(hub, 0);
        await using var human = await JoinAloneAsync(sides.There, "Yalniz");

        var start = (await human.NextAsync()).Split(';');
        // The tests use these fields of the start message: 1 is the race's id, 2 the player's own
        // id, 4 the opponent's id and 5 the opponent's name.
        Assert.Equal(21, start.Length);
        Assert.Equal(human.AccountId.ToString(), start[2]);
        var bot = int.Parse(start[4]);
        Assert.True(bot > 0 && bot != human.AccountId);
        Assert.Equal("Bilgisayar", start[5]);

        // After the race id a result carries five places, one a question, with the winner's id or
        // 0 while undecided. Three questions won decide the race.
        Assert.Equal($"result;{start[1]};{bot};0;0;0;0", await human.NextAsync());
        Assert.Equal($"result;{start[1]};{bot};{bot};0;0;0", await human.NextAsync());
        Assert.Equal($"result;{start[1]};{bot};{bot};{bot};0;0", await human.NextAsync());
        // The bot has won; the human is free to play again.
        await human.SendAsync("join;0;tr");
        Assert.Equal("joined", await human.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_bot_that_never_answers_loses_to_the_human(Hub hub)
    {
        await using var sides = await StartWithBots(hub, 1);
        await using var human = await JoinAloneAsync(sides.There, "Yalniz");
        var start = (await human.NextAsync()).Split(';');
        var me = human.AccountId;

        for (var q = 0; q < 3; q++)
        {
            // The human answers as itself, naming the race and then both players' ids from the
            // start message. For q = 1 the expected winners are me;me;0;0;0.
            await human.SendAsync($"answer;{q};{me};{start[1]};{start[2]};{start[4]}");
            var winners = Enumerable.Range(0, 5).Select(i => i <= q ? me : 0);
            Assert.Equal($"result;{start[1]};{string.Join(';', winners)}", await human.NextAsync());
        }
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Busy_bots_are_not_shared_and_each_has_its_own_account(Hub hub)
    {
        // Bots that never answer keep the first race running while the second player waits, so the
        // first bot is still busy when another is needed.
        await using var sides = await StartWithBots(hub, 1);
        await using var first = await JoinAloneAsync(sides.Here, "Birinci");
        var firstBot = (await first.NextAsync()).Split(';')[4];
        // Joins only after the first player's race has started; two players waiting together could
        // be paired with each other instead.
        await using var second = await JoinAloneAsync(sides.There, "Ikinci");
        var secondBot = (await second.NextAsync()).Split(';')[4];

        Assert.NotEqual(firstBot, secondBot);
        Assert.True(int.Parse(firstBot) > 0 && int.Parse(secondBot) > 0);
    }

    /// <summary>
    /// Takes the "joined" reply off the stream, so the next message the caller reads is the start
    /// of the race.
    /// </summary>
    private static async Task<DuelClient> JoinAloneAsync(LiveServer server, string name)
    {
        var human = await server.PlayerAsync(name);
        await human.SendAsync("join;0;tr");
        Assert.Equal("joined", await human.NextAsync());
        return human;
    }
}
