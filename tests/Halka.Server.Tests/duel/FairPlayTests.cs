using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>The client reports only that it answered; the server ignores answers sooner than a person could tap them.</summary>
public class FairPlayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_answer_sooner_than_a_person_could_give_decides_nothing_and_is_logged_for_its_account(bool shared)
    {
        await using var sides = await DuelSides.StartAsync(shared, o => o.AnswerFloor = TimeSpan.FromMinutes(1));
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        await a.SendAsync(duel.Answer(0, a.AccountId));
        await a.SendAsync(duel.Answer(0, a.AccountId));
        // Messages of one socket are handled in order: a result for the answers would come before this reply.
        await a.SendAsync("changename;Ayse");
        Assert.Equal("namechanged", await a.NextAsync());
        await b.SendAsync("retreat");
        Assert.Equal("youwin", await a.NextAsync());

        var early = ServerLog.Read(sides.Here.DataDir).Split('\n').Where(l => l.Contains("early answer")).ToArray();
        Assert.Contains($"account {a.AccountId}:", Assert.Single(early));
    }

    [Fact]
    public async Task An_honest_player_repeating_the_answer_as_the_game_does_gets_the_point()
    {
        await using var server = await LiveServer.StartAsync(o =>
        {
            o.AnswerFloor = TimeSpan.FromSeconds(0.3);
            o.AnswerFloorPerLetter = TimeSpan.FromSeconds(0.05);
        });
        var duel = await DuelPair.BeginAsync(server, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await AnswerAsTheGameDoesAsync(duel, a, 0));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        // The next question opens on the board only after its pause: an answer the moment the result came is early.
        await b.SendAsync(duel.Answer(1, b.AccountId));
        await b.SendAsync("changename;Bora");
        Assert.Equal("namechanged", await b.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, 0, 0, 0), await AnswerAsTheGameDoesAsync(duel, b, 1));
    }

    [Fact]
    public async Task The_computer_opponent_keeps_to_the_floor_too()
    {
        await using var server = await LiveServer.StartAsync(o =>
        {
            o.BotAfterSeconds = 0.05;
            o.BotBaseDelay = TimeSpan.Zero;
            o.BotDelayPerLetter = TimeSpan.Zero;
            o.BotMissChance = 0;
            o.AnswerFloor = TimeSpan.FromMinutes(1);
        });
        await using var human = await server.PlayerAsync("Yalniz");
        await human.SendAsync("join;0;tr");
        Assert.Equal("joined", await human.NextAsync());
        Assert.StartsWith("start;", await human.NextAsync());

        // The bot answers on a tick; beats go out on ticks too, so a result due by now would have come before them.
        var beats = human.Beats;
        await ConnectionTests.WaitUntil(() => human.Beats >= beats + 3);

        Assert.False(human.TryNext(out var message), $"the bot answered at once: {message}");
    }

    /// <summary>Sends the answer and again every second until a result comes, as the board does.</summary>
    private static async Task<string> AnswerAsTheGameDoesAsync(DuelPair duel, DuelClient player, int question)
    {
        var result = player.NextAsync();
        while (true)
        {
            await player.SendAsync(duel.Answer(question, player.AccountId));
            if (await Task.WhenAny(result, Task.Delay(TimeSpan.FromSeconds(1))) == result)
                return await result;
        }
    }
}
