/*
 * Pins the default build settings: both server addresses must match to the letter, local host and
 * trailing question mark included, while the other four need only be filled in.
 */
namespace Halka.Tests.shell;

public sealed class BuildSettingsTests
{
    [Fact]
    public void The_default_build_points_at_a_game_server_on_this_machine()
    {
        Assert.Equal("http://127.0.0.1:5080/vela/action.aspx?", BuildSettings.webSite);
        Assert.Equal("ws://127.0.0.1:5080/vela/wsvela.ashx?", BuildSettings.webSocketSite);
        Assert.All(new[] { BuildSettings.storePage, BuildSettings.webPage, BuildSettings.shareLink, BuildSettings.rewardedAdUnit },
            s => Assert.False(string.IsNullOrEmpty(s)));
    }
}
