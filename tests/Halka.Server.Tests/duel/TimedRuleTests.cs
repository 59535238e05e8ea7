using Halka.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// The rules that time decides, on a clock the test moves: beats and silences, the answer floor, the reconnect
/// window. Nothing waits for real time to pass; after each move the test waits for what the server does about it.
/// </summary>
public class TimedRuleTests
{
    private static readonly TimeSpan Beat = TimeSpan.FromSeconds(5);

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Beats_come_once_an_interval_and_a_connection_silent_for_the_limit_is_dropped(Hub hub)
    {
        var clock = new FakeTimeProvider();
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            o.BeatInterval = Beat;
            o.SilenceLimit = Beat * 6;
        }, clock);
        await using var silent = await sides.Here.ConnectAsync(await sides.Here.RegisterAsync());
        await using var speaking = await sides.There.ConnectAsync(await sides.There.RegisterAsync());

        for (var step = 1; step <= 5; step++)
        {
            await speaking.SendAsync("leave");
            Assert.Equal("left", await speaking.NextAsync());
            clock.Advance(Beat);
            await ConnectionTests.WaitUntil(() => silent.Beats >= step && speaking.Beats >= step);
            Assert.Equal((step, step), (silent.Beats, speaking.Beats));
        }

        // Silent for the whole limit now: dropped, while the other, heard a moment ago, keeps its beats.
        await speaking.SendAsync("leave");
        Assert.Equal("left", await speaking.NextAsync());
        clock.Advance(Beat);
        Assert.NotNull(await silent.ClosedAsync());
        await ConnectionTests.WaitUntil(() => speaking.Beats >= 6);
        Assert.True(speaking.IsOpen);
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task An_answer_counts_from_the_floor_s_very_millisecond_and_not_one_before(Hub hub)
    {
        var clock = new FakeTimeProvider();
        await using var sides = await DuelSides.StartAsync(hub, o => o.AnswerFloor = TimeSpan.FromSeconds(2), clock);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var a = duel.First;
        // The first question opens with the race; a later one after the board's pause behind the decided one.
        var floors = new[] { TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2) + TimeSpan.FromSeconds(2.5) };

        for (var q = 0; q < floors.Length; q++)
        {
            await a.SendAsync(duel.Answer(q, a.AccountId));
            clock.Advance(floors[q] - TimeSpan.FromMilliseconds(1));
            await a.SendAsync(duel.Answer(q, a.AccountId));
            // Messages of one socket are handled in order: a result for those answers would come before this reply.
            await a.SendAsync("changename;Ayse");
            Assert.Equal("namechanged", await a.NextAsync());

            clock.Advance(TimeSpan.FromMilliseconds(1));
            await a.SendAsync(duel.Answer(q, a.AccountId));
            var winners = Enumerable.Range(0, 5).Select(i => i <= q ? a.AccountId : 0).ToArray();
            Assert.Equal(duel.Result(winners), await a.NextAsync());
        }
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task A_player_away_for_less_than_the_window_resumes_and_one_away_for_all_of_it_loses(Hub hub)
    {
        var clock = new FakeTimeProvider();
        await using var sides = await DuelSides.StartAsync(hub, o =>
        {
            o.BeatInterval = Beat;
            o.ReconnectWindow = Beat * 6;
            // The clock runs past a question's time limit here; the question must stay open for the window's rule.
            o.QuestionLimit = TimeSpan.FromHours(1);
        }, clock);
        var duel = await DuelPair.BeginAsync(sides.Here, sides.There, "Ayse", "Bora");
        var (a, b) = (duel.First, duel.Second);

        b.Drop();
        await GoneAsync(sides, hub, clock, a, b.AccountId);
        // Five of the window's six beats.
        for (var step = 0; step < 5; step++)
            await StepAsync(clock, a);
        Assert.False(a.TryNext(out var early), $"the race ended before the window: {early}");

        await using var back = await sides.There.ConnectAsync(b.Account);
        Assert.StartsWith("resume;", await back.NextAsync());
        Assert.Equal(duel.Result(0, 0, 0, 0, 0), await back.NextAsync());
        await StepAsync(clock, a);
        Assert.Equal("opponentback", await a.NextNoticeAsync());

        back.Drop();
        await GoneAsync(sides, hub, clock, a, b.AccountId);
        for (var step = 0; step < 6; step++)
            await StepAsync(clock, a);
        Assert.Equal("youwin", await a.NextAsync());
    }

    /// <summary>Moves the clock one beat on and waits until the server's tick of that moment has beaten <paramref name="watcher"/>.</summary>
    private static async Task StepAsync(FakeTimeProvider clock, DuelClient watcher)
    {
        var seen = watcher.Beats;
        clock.Advance(Beat);
        await ConnectionTests.WaitUntil(() => watcher.Beats > seen);
    }

    /// <summary>
    /// Waits until the survivor has heard that its opponent went: the hub of one process tells at once; the shared
    /// one looks at who is online at its beats, once the instance has seen the socket go.
    /// </summary>
    private static async Task GoneAsync(DuelSides sides, Hub hub, FakeTimeProvider clock, DuelClient survivor, int goneId)
    {
        if (hub == Hub.Shared)
        {
            await sides.Shared.OfflineAsync(goneId);
            await StepAsync(clock, survivor);
        }
        Assert.Equal("opponentgone;30", await survivor.NextNoticeAsync());
    }
}
