/*
 * Boots the game headless at chosen screen shapes and prefs and checks the main menu: the timed
 * opening, the layout, the settings panel, sharing, liking and the way into the duel. Time moves
 * only when a test advances the host, so waits are exact and a check can sit just before or after
 * a moment. Positions are read through the Virtual helpers, in units where the screen is 1000
 * wide. Prefs that shape the menu are written in beforeStart, before it is built. The tests about
 * restarts boot twice on one data directory, so that only what was saved carries over.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;
using static Halka.Tests.game.Virtual;

namespace Halka.Tests.menu;

public sealed class MainMenuTests
{
    private static RecordingShell Shell => (RecordingShell)Engine.shell;

    /// <summary>Booted with the settings the case asks for; the menu has just been shown (0.1 s after the start).</summary>
    private static HeadlessHost Menu(int faceShared = 0, int faceShow = 0) =>
        HeadlessHost.Boot(GameRoot.Create, beforeStart: _ =>
        {
            // Written before the start because the build reads them: they decide whether the share
            // group exists and where the play button stands.
            PrefManager.setPrefInt("faceshared", faceShared);
            PrefManager.setPrefInt("faceshow", faceShow);
        }).Advance(0.12f);

    /// <summary>
    /// True from the first frame the widget has any width, so it marks the start of a pop, not its
    /// end.
    /// </summary>
    private static bool Popped(SceneObject o) => o.localScaleXY.X > 0;

    [Fact]
    public void The_opening_sequence_pops_its_widgets_in_at_their_times() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Menu(faceShow: 1);
        (float at, Func<bool> popped)[] steps =
        {
            (0.6f, () => Popped(MainMenu.nameImage)),
            (1.2f, () => Popped(MainMenu.settingsButton)),
            (1.4f, () => Popped(MainMenu.shareButton) && Popped(MainMenu.shareText)),
            (1.8f, () => Popped(MainMenu.likeButton) && Popped(MainMenu.likeText)),
            (2.0f, () => Popped(MainMenu.faceGroup) && Init.notificationCheckAvailable),
        };
        // The menu was shown by the build, a tenth of a second after the start.
        const double shown = 0.1;
        // The steps must stay in time order, and further apart than the 0.14 s spent around each
        // one (0.04 plus 0.02 for each of the five), or the next advance would be negative. The
        // closest pair, 1.2 and 1.4, leaves 0.06 s.
        foreach ((float at, Func<bool> popped) in steps)
        {
            // Measured from the scene's clock rather than from the last step, so the slack does
            // not add up: for the step at 0.6 it stops at 0.66, and the check after it falls at
            // 0.80.
            host.Advance((float)(shown + at - 0.04 - host.Scene.time));
            Assert.False(popped(), $"popped before {at} s");
            // Each step's timer starts counting on the frame after the last step, so a frame of slack per step.
            host.Advance(0.04f + 0.02f * steps.Length);
            Assert.True(popped(), $"not popped by {at} s");
        }
        // Time for the last pops to settle; the title must then rest at its full scale.
        host.Advance(2f);
        Assert.Equal(1, MainMenu.nameImage.localScaleXY.X, 3);
    });

    /// <summary>
    /// The columns are faceshared, faceshow, the play button's top and whether the group shows. A
    /// share already made outweighs faceshow, so only the second row shows the group and lifts the
    /// button by 30 units.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 300f, false)]
    [InlineData(0, 1, 270f, true)]
    [InlineData(0, 0, 300f, false)]
    public void The_play_button_makes_room_for_the_share_for_gold_group_only_when_it_shows(int shared, int show, float top, bool groupShown)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            (int shared, int show, float top, bool groupShown) = c;
            HeadlessHost host = Menu(shared, show);
            Assert.Equal(top, Top(MainMenu.playButton), 0.1f);
            // The duel button keeps its distance of 156 below the play button, so it moves up with
            // it: 426 when the group shows, 456 when it does not.
            Assert.Equal(top + 156, Top(MainMenu.duelButton), 0.1f);
            // The group is not built at all once the share has been made; with faceshow at 0 it
            // exists but stays hidden.
            Assert.Equal(shared == 1, MainMenu.faceGroup == null);
            host.Advance(GameDurations.MenuOpening);
            // A group that was never built counts as hidden.
            Assert.Equal(groupShown, MainMenu.faceGroup?.activeInHierarchy ?? false);
        }, (shared, show, top, groupShown));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    public void Share_like_and_the_title_keep_clear_of_the_edges_and_the_switches_at_any_shape(int width, int height)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost.Boot(GameRoot.Create, c.width, c.height).Advance(GameDurations.Build);
            // The hundredth of a unit here and below allows for rounding when pixels are turned
            // into virtual units.
            Assert.True(Left(MainMenu.shareButton) >= MainMenu.EDGE_GAP - 0.01f);
            Assert.True(Left(MainMenu.likeButton) + Width(MainMenu.likeButton) <= 1000 - MainMenu.EDGE_GAP + 0.01f);
            // The title's right edge, which must end before the column of switches although the
            // panel is still closed.
            float title = Left(MainMenu.nameImage) + Width(MainMenu.nameImage);
            Assert.True(title < Left(MainMenu.musicButton), $"the title ends at {title}, the music switch starts at {Left(MainMenu.musicButton)}");
            // The title keeps its picture's shape.
            Assert.Equal(UIResources.getSpriteRatio("name") * Positioner.getScaledYX(), Width(MainMenu.nameImage) / Height(MainMenu.nameImage), 2);
        }, (width, height));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void The_settings_panels_names_and_switches_stand_apart_inside_its_card(int width, int height)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, c.width, c.height).Advance(GameDurations.MenuOpening);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            SceneObject card = MainMenu.settingsCard;
            // Listed in the order of settingsLabels and from the top down: the loop pairs name and
            // switch by index and compares each switch with the one before it.
            SceneObject[] switches = { MainMenu.soundButton, MainMenu.musicButton, host.FindBySprite("statsbutton"), MainMenu.motionButton,
                MainMenu.colourBlindButton, MainMenu.largeTextButton };
            Assert.Equal(switches.Length, MainMenu.settingsLabels.Length);
            for (int i = 0; i < switches.Length; i++)
            {
                SceneObject name = MainMenu.settingsLabels[i], button = switches[i];
                TextLayout text = name.RequireComponent<LabelComponent>().Layout();
                Assert.True(text.fits, $"\"{Positioner.getText(name)}\" does not fit its place");
                // Where the letters begin, not the label's box: the box's left edge in pixels
                // (centre less half the width) plus the smallest left offset among the lines,
                // turned into virtual units.
                float inkLeft = Positioner.getPixelToX(name.position.X - name.size.X / 2 + text.lines.Min(l => l.left));
                Assert.True(inkLeft > Left(card) + 25, $"\"{Positioner.getText(name)}\" starts at {inkLeft}, on the card's rim at {Left(card)}");
                // Here the whole box of the label is compared, so even a longer text that still
                // fits cannot reach the switch.
                Assert.True(Left(name) + Width(name) < Left(button), $"\"{Positioner.getText(name)}\" runs into its switch");
                Assert.True(Top(button) >= Top(card) && Top(button) + Height(button) <= Top(card) + Height(card));
                if (i > 0)
                {
                    // Touching is allowed: a switch may start exactly where the one above ends.
                    Assert.True(Top(button) >= Top(switches[i - 1]) + Height(switches[i - 1]), $"switch {i} overlaps the one above");
                }
            }
            // The gear stays clear of the card, so it closes the panel again.
            Assert.True(Top(card) >= 70);
        }, (width, height));
    }

    [Fact]
    public void The_settings_panel_closes_itself_two_seconds_after_the_last_switch() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Menu().Advance(GameDurations.MenuOpening);
        host.TapOn(MainMenu.optionsArea);
        Assert.True(MainMenu.settingsMenu.activeSelf);
        // This tap lands while the panel is still fading in and must not close it; the music
        // switch below can be pressed only because the panel stayed open.
        host.TapOn(MainMenu.optionsArea);
        Assert.True(MainMenu.settingsMenu.activeSelf);
        Assert.True(UIFader.isFading(MainMenu.settingsMenu));
        host.Advance(GameDurations.SettingsFade);
        host.TapOn(MainMenu.musicButton);
        Assert.False(Pref.getMusic());
        Assert.False(Init.music.isPlaying);
        // The two seconds count from the music switch: at 1.9 s the panel is still fully opaque,
        // at 2.1 s its fade has begun, and one fade later it is gone.
        host.Advance(1.9f);
        Assert.Equal(1, Scene.EffectiveAlpha(MainMenu.settingsMenu));
        host.Advance(0.2f);
        host.Advance(GameDurations.SettingsFade);
        Assert.False(MainMenu.settingsMenu.activeSelf);

        host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
        // With the fade in finished, the same tap on the gear closes the panel without waiting for
        // the countdown.
        host.TapOn(MainMenu.optionsArea);
        host.Advance(GameDurations.SettingsFade);
        Assert.False(MainMenu.settingsMenu.activeSelf);

        // Opened again, it counts down afresh and closes itself as the first time.
        host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
        host.TapOn(MainMenu.musicButton);
        host.Advance(1.9f);
        Assert.Equal(1, Scene.EffectiveAlpha(MainMenu.settingsMenu));
        host.Advance(0.2f + GameDurations.SettingsFade);
        Assert.False(MainMenu.settingsMenu.activeSelf);
    });

    [Fact]
    public void The_switches_act_at_once_and_their_states_outlive_a_restart()
    {
        // Both runs below use this directory, so the second can know the switches only from what
        // the first saved.
        string data = Directory.CreateTempSubdirectory("halka-switch-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = BoardSession.Boot(dataDirectory: data).Advance(GameDurations.MenuOpening);
            Assert.True(Init.music.isPlaying);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            host.TapOn(MainMenu.soundButton);
            Assert.False(Pref.getSound());
            Assert.Equal("soundoff", MainMenu.soundButton.RequireComponent<ImageComponent>().sprite?.name);
            // With the sound off a click gets no voice at all, rather than a silent one.
            Init.playClick();
            Assert.Null(Init.clickSound.voice);
            host.TapOn(MainMenu.soundButton);
            Assert.True(Pref.getSound());
            // Turning the sound on is heard at once: the switch's own tap plays the click.
            Assert.True(Init.clickSound.isPlaying);
            // Leaves sound and music both off, the opposite of how they began, so the second run
            // cannot pass on defaults.
            host.TapOn(MainMenu.soundButton);
            host.TapOn(MainMenu.musicButton);
            Assert.False(Init.music.isPlaying);
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            BoardSession.Boot(dataDirectory: data);
            Assert.False(Pref.getSound());
            Assert.False(Pref.getMusic());
            // No voice means that the music was not started and then stopped, but never began in
            // this run.
            Assert.Null(Init.music.voice);
            Assert.Equal("musicoff", MainMenu.musicButton.RequireComponent<ImageComponent>().sprite?.name);
        }, data);
    }

    [Fact]
    public void Share_copies_the_text_and_says_so_and_like_opens_the_store_page_for_good() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Menu().Advance(GameDurations.MenuOpening);
        host.TapOn(MainMenu.shareButton);
        // Assert.Single also shows that one tap copies the text once.
        Assert.Equal("Türkçe En Yeni, Benzeri Olmayan, Kelime ve Bilgi Oyunu\n\n" + BuildSettings.webPage, Assert.Single(Shell.shared));
        Assert.Equal("Paylaşım Metni Panoya Kopyalandı", UIToast.shownText);
        // Long enough for the toast to go away by itself.
        host.Advance(2.5f);
        Assert.Null(UIToast.shownText);
        host.TapOn(MainMenu.likeButton);
        Assert.Equal(1, PrefManager.getPrefInt("likeapp", 0));
        Assert.Equal(new[] { BuildSettings.storePage }, Shell.opened);
    });

    [Fact]
    public void The_share_for_gold_pays_1000_once_and_is_gone_in_later_runs()
    {
        string data = Directory.CreateTempSubdirectory("halka-face-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            // The group pops in about two seconds after the menu is shown, so the boot is run past
            // that before its button is looked for.
            HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, dataDirectory: data,
                beforeStart: _ => PrefManager.setPrefInt("faceshow", 1)).Advance(2.6f);
            // The button is the group's child that takes clicks; its other children are passed
            // over.
            SceneObject button = MainMenu.faceGroup.children.First(o => o.GetComponent<UIClick>() != null);
            host.Advance(0.5f).TapOn(button);
            // The 500 of a new player plus 1000 for the share.
            Assert.Equal(1500, Pref.getGold());
            Assert.Equal(new[] { BuildSettings.shareLink }, Shell.opened);
            Assert.False(MainMenu.faceGroup.activeSelf);
            // The group is hidden now and cannot be tapped, so the handlers are called directly: a
            // second share pays nothing, and a cancelled one takes nothing back.
            MainMenu.faceShare();
            Assert.Equal(1500, Pref.getGold());
            MainMenu.OnShare(false);
            Assert.Equal(1500, Pref.getGold());
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            // No prefs are set here: the group's absence and the play button at 300 come from the
            // faceshared saved by the first run.
            HeadlessHost.Boot(GameRoot.Create, dataDirectory: data).Advance(3f);
            Assert.Null(MainMenu.faceGroup);
            Assert.Equal(300, Top(MainMenu.playButton), 0.1f);
        }, data);
    }

    [Fact]
    public void A_cancelled_share_pays_nothing_and_leaves_the_offer() => HeadlessHost.InFreshGame(static () =>
    {
        Menu(faceShow: 1).Advance(GameDurations.MenuOpening);
        // Stands in for the player backing out of the share: false must leave gold, pref and group
        // as they were.
        MainMenu.OnShare(false);
        Assert.Equal(500, Pref.getGold());
        Assert.True(MainMenu.faceGroup.activeSelf);
        Assert.Equal(0, PrefManager.getPrefInt("faceshared", 0));
    });

    [Fact]
    public void The_duel_without_an_account_says_so_and_the_menu_stays() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Menu().Advance(GameDurations.MenuOpening);
        // The registration has been tried and failed: the tap does not wait for another try.
        UserManager.onRegister(MainMenu.mainMenuGroup, "error");
        host.TapOn(MainMenu.duelButton).Advance(0.1f);
        Assert.Equal("İnternet Bağlantısı veya Sunucu Problemi", BoardSession.MessageText);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
        // The menu neither fades nor stays blocked: disableImage, which covers it while a tap
        // waits for the registration, must be off again.
        Assert.Equal(1, Scene.EffectiveAlpha(MainMenu.mainMenuGroup));
        Assert.False(MainMenu.disableImage.activeSelf);
    });
}
