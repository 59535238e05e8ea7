using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>The client reports only that it answered; the server ignores answers sooner than a person could tap them.</summary>
public class FairPlayTests
{
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task An_answer_sooner_than_a_person_could_give_decides_nothing_and_is_logged_for_its_account(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o => o.AnswerFloor = TimeSpan.FromMinutes(1));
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

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task An_honest_player_repeating_the_answer_as_the_game_does_gets_the_point(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            o.AnswerFloor = TimeSpan.FromSeconds(0.3);
            o.AnswerFloorPerLetter = TimeSpan.FromSeconds(0.05);
        });
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await AnswerAsTheGameDoesAsync(duel, a, 0));
        Assert.Equal(duel.Result(a.AccountId, 0, 0, 0, 0), await b.NextAsync());

        // The next question opens on the board only after its pause: an answer the moment the result came is early.
        await b.SendAsync(duel.Answer(1, b.AccountId));
        await b.SendAsync("changename;Bora");
        Assert.Equal("namechanged", await b.NextAsync());
        Assert.Equal(duel.Result(a.AccountId, b.AccountId, 0, 0, 0), await AnswerAsTheGameDoesAsync(duel, b, 1));
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task The_computer_opponent_keeps_to_the_floor_too(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            o.BotAfterSeconds = 0.05;
            o.BotBaseDelay = TimeSpan.Zero;
            o.BotDelayPerLetter = TimeSpan.Zero;
            o.BotMissChance = 0;
            o.AnswerFloor = TimeSpan.FromMinutes(1);
        });
        await using var human = await sides.There.PlayerAsync("Yalniz");
        await human.SendAsync("join;0;tr");
        Assert.Equal("joined", await human.NextAsync());
        Assert.StartsWith("start;", await human.NextAsync());

        // The bot answers on a tick; beats go out on ticks too, so a result due by now would have come before them.
        var beats = human.Beats;
        await ConnectionTests.WaitUntil(() => human.Beats >= beats + 3);

        Assert.False(human.TryNext(out var message), $"the bot answered at once: {message}");
    }

    /// <summary>
    /// A script that reads the answers from the "start" and answers every question at the floor (from a moment
    /// before it, every 100 ms) is watched after its window of questions, and from then on meets only its like; an
    /// honest player answering quickly, but as a person does, keeps meeting everyone.
    /// </summary>
    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_script_at_the_floor_meets_only_its_like_while_an_honest_fast_player_meets_everyone(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            o.AnswerFloor = TimeSpan.FromSeconds(0.1);
            o.FairPlayQuestions = 3;
            o.FairPlayShare = 1;
            o.FairPlayMargin = TimeSpan.FromSeconds(0.5);
        });
        var (here, there) = (sides.Here, sides.There);
        var first = await DuelPair.BeginAsync(here, there, "Skript", "Ayse");
        var second = await DuelPair.BeginAsync(here, there, "Robot", "Bora");
        var (script, honest) = (first.First, first.Second);
        var (otherScript, otherHonest) = (second.First, second.Second);
        await Task.WhenAll(AnswerAtTheFloorAsync(first, script), AnswerAtTheFloorAsync(second, otherScript));
        await ServerLog.WaitForAsync(here.DataDir, $"account {script.AccountId} answers at the floor");
        await ServerLog.WaitForAsync(here.DataDir, $"account {otherScript.AccountId} answers at the floor");
        // A player joins again once it has heard its race's end, as the game does; the shared hub's instance of a
        // player learns of that end over the player's channel, a moment after the opponent's instance.
        await HeardTheEndAsync(first, honest, script);
        await HeardTheEndAsync(second, otherHonest, otherScript);

        // The honest players race each other; one wins every question quickly, but never at the floor.
        await JoinAsync(honest);
        await JoinAsync(otherHonest);
        var fair = new DuelPair(honest, otherHonest, (await honest.WaitForAsync("start;")).Split(';'));
        for (var q = 0; q < 3; q++)
            await AnswerLikeAPersonAsync(fair, honest, q, TimeSpan.FromSeconds(0.1 + 0.7) + (q > 0 ? TimeSpan.FromSeconds(2.5) : TimeSpan.Zero));
        await HeardTheEndAsync(fair, otherHonest, honest);

        // A script and the honest player wait together, and are not paired; each meets its like.
        await JoinAsync(script);
        await JoinAsync(honest);
        await JoinAsync(otherScript);
        await JoinAsync(otherHonest);
        var scripts = (await script.WaitForAsync("start;")).Split(';');
        var people = (await honest.WaitForAsync("start;")).Split(';');
        Assert.Equal(new[] { script.AccountId, otherScript.AccountId }.Order(), new[] { int.Parse(scripts[2]), int.Parse(scripts[4]) }.Order());
        Assert.Equal(new[] { honest.AccountId, otherHonest.AccountId }.Order(), new[] { int.Parse(people[2]), int.Parse(people[4]) }.Order());
        var logs = ServerLog.Read(here.DataDir) + ServerLog.Read(there.DataDir);
        Assert.DoesNotContain($"account {honest.AccountId} answers at the floor", logs);
        Assert.DoesNotContain($"account {otherHonest.AccountId} answers at the floor", logs);
    }

    /// <summary>Waits until <paramref name="player"/> has been told that <paramref name="winner"/> took the first three questions.</summary>
    private static Task HeardTheEndAsync(DuelPair duel, DuelClient player, DuelClient winner) =>
        player.WaitForAsync(duel.Result(winner.AccountId, winner.AccountId, winner.AccountId, 0, 0));

    private static async Task JoinAsync(DuelClient player)
    {
        await player.SendAsync("join;0;tr");
        await player.WaitForAsync("joined");
    }

    /// <summary>Answers each question of the race from the moment it opens, every 100 ms, until the script has won it.</summary>
    private static async Task AnswerAtTheFloorAsync(DuelPair duel, DuelClient script)
    {
        for (var q = 0; q < 3; q++)
        {
            var decided = DecidedAsync(duel, script, q);
            do
                await script.SendAsync(duel.Answer(q, script.AccountId));
            while (await Task.WhenAny(decided, Task.Delay(100)) != decided);
            Assert.Equal(script.AccountId.ToString(), await decided);
        }
    }

    /// <summary>Waits <paramref name="after"/> from the question's opening, then answers as the game does, and wins it.</summary>
    private static async Task AnswerLikeAPersonAsync(DuelPair duel, DuelClient player, int question, TimeSpan after)
    {
        await Task.Delay(after);
        var decided = DecidedAsync(duel, player, question);
        do
            await player.SendAsync(duel.Answer(question, player.AccountId));
        while (await Task.WhenAny(decided, Task.Delay(TimeSpan.FromSeconds(1))) != decided);
        Assert.Equal(player.AccountId.ToString(), await decided);
    }

    /// <summary>The winner of <paramref name="question"/>, from the first result that names one; repeated results of earlier questions pass.</summary>
    private static async Task<string> DecidedAsync(DuelPair duel, DuelClient player, int question)
    {
        while (true)
        {
            var fields = (await player.WaitForAsync($"result;{duel.RaceId};")).Split(';');
            if (fields[question + 2] != "0")
                return fields[question + 2];
        }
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
