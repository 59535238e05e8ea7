using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// The one-process hub notes a race's lines under its lock and writes them once a caller has let go: they reach the
/// log, in order, whether a message ends the race or the hub's tick does.
/// </summary>
public class RaceLogTests
{
    [Theory]
    [InlineData("retreat", 0)]
    [InlineData("time", 5)]
    public async Task A_race_s_start_passes_and_end_reach_the_log_in_order(string ending, int passes)
    {
        await using var sides = await DuelSides.StartAsync(Hub.InProcess,
            o => o.QuestionLimit = TimeSpan.FromSeconds(ending == "time" ? 1 : 45));
        var duel = await DuelPair.BeginAsync(sides.Here, "Ayse", "Bora");
        if (ending == "retreat")
        {
            await duel.Second.SendAsync("retreat");
            Assert.Equal("youwin", await duel.First.WaitForAsync("youwin"));
        }

        var over = $"race {duel.RaceId} over";
        await ServerLog.WaitForAsync(sides.Here.DataDir, over);
        var lines = ServerLog.Read(sides.Here.DataDir).Split('\n')
            .Where(l => l.Contains($"race {duel.RaceId} ", StringComparison.Ordinal) || l.Contains($"race {duel.RaceId}:", StringComparison.Ordinal))
            .ToArray();
        Assert.Contains($"race {duel.RaceId} started: ", lines[0]);
        Assert.Equal(passes, lines.Count(l => l.Contains("passed to nobody", StringComparison.Ordinal)));
        // The writer's line of the stored result ("written") may follow; the hub's own lines end with "over".
        var hubLines = lines.Where(l => !l.Contains($"race {duel.RaceId} written", StringComparison.Ordinal)).ToArray();
        Assert.Contains(over, hubLines[^1]);
    }
}
