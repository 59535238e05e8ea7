using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.shell;

/// <summary>The account check keeps its HTTP stack off the built game's first frames, and still comes.</summary>
public sealed class AccountCheckTests
{
    [Fact]
    public void The_account_check_waits_a_second_into_the_menu_and_then_comes() => HeadlessHost.InFreshGame(static () =>
    {
        // The build comes 0.1 s into the boot, which runs 0.2 s; this is a tenth of a second short of the delay.
        HeadlessHost host = BoardSession.Boot().Advance(Init.ACCOUNT_CHECK_DELAY - 0.2f);
        // Started in the build, its try would have logged on the pool long before these frames were over.
        Assert.DoesNotContain("checking web user", host.Log.lines);
        host.Advance(0.2f);
        Assert.True(SpinWait.SpinUntil(() => host.Log.lines.Contains("checking web user"), TimeSpan.FromSeconds(30)),
            "the account check never came: " + string.Join(" | ", host.Log.lines));
    });
}
