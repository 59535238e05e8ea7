using Halka.Headless;
using Halka.Platform;

namespace Halka.Tests.menu;

/// <summary>The open settings panel over OYNA and DÜELLO: it takes the taps that fall on it, and Escape closes it.</summary>
public sealed class SettingsPanelCoverTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1600, 900)]
    public void The_open_panel_takes_taps_on_the_buttons_under_it_until_Escape_closes_it(int width, int height) =>
        HeadlessHost.InFreshGame(static size =>
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, size.Item1, size.Item2, beforeStart: _ => Pref.setUserID(7));
        host.Advance(GameDurations.Build + GameDurations.MenuOpening);
        host.TapOn(MainMenu.optionsArea);
        host.Advance(GameDurations.SettingsFade);
        foreach (SceneObject button in new[] { MainMenu.playButton, MainMenu.duelButton })
        {
            // The right end of the button, which stands under the panel's card at every shape.
            float x = button.position.X + FocusNavigator.Extent(button).X * 0.45f;
            Assert.True(MainMenu.settingsCard.Contains(new(x, button.position.Y)));
            host.TapAtPixel(x, button.position.Y);
            host.Advance(0.2f);
        }
        Assert.True(MainMenu.settingsMenu.activeSelf);
        Assert.False(Game.gameGroup.activeSelf);
        Assert.False(WaitingUser.backGround.activeSelf);

        host.PressKey("Escape").Advance(GameDurations.SettingsFade);
        Assert.False(MainMenu.settingsMenu.activeSelf);
        host.TapAtPixel(MainMenu.playButton.position.X + FocusNavigator.Extent(MainMenu.playButton).X * 0.45f, MainMenu.playButton.position.Y);
        Assert.True(Game.gameGroup.activeSelf);
    }, (width, height));
}
