/*
 * Builds the settings panel, opens and closes it and carries out its switches. The gear opens it
 * with a fade-in and a 2 s countdown, which a switch, a touch on the card or a move of the
 * keyboard focus reloads. When the countdown ends, or on the gear or Escape, closeSettings fades
 * the panel out, and only the end of that fade deactivates it. Handlers that test for a fade
 * ignore input while one runs. A switch stores its preference first and then repaints its own
 * sprite.
 */
using Halka.Platform;

namespace Halka;

public static partial class MainMenu
{
    /// <summary>Height of a row of the settings panel, and where its first row starts, in virtual units.</summary>
    private const float ROW = 80;
    private const float FIRST_ROW = 90;

    /// <summary>
    /// The settings panel: hidden, fading in, open with its 2 s countdown, or fading out. A column of switches under the
    /// gear, each named on its left, on a card that takes the touches meant for the menu beneath it while it is open.
    /// </summary>
    private static void initSettingsMenu(float r)
    {
        settingsMenu = Positioner.Image(mainMenuGroup, "empty", 300, 250, 700, 0);
        string[] names = { "Ses", "Müzik", "İstatistikler", "Az Hareket", "Renk Körü Modu", "Büyük Yazı" };
        // Six rows give a height of 6 * 80 + 20 = 500, from 75 to 575, so the card reaches 25
        // below the last switch, which ends at 550. The timer is null until the panel is first
        // opened.
        settingsCard = Positioner.Image(settingsMenu, UIResources.getSprite("statspanel"), 1000 - CARD_LEFT - 10, names.Length * ROW + 20,
            CARD_LEFT, FIRST_ROW - 15, () => settingsMenuTimer?.reloadTimer(2));
        settingsLabels = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The label's right edge falls at 960 - 60 * r, 20 units left of its switch; the 5
            // added to the top centres its 50 units on the switch's 60.
            settingsLabels[i] = Positioner.Label(settingsMenu, FONT, names[i], 980 - 60 * r - CARD_LEFT - 50, 50, CARD_LEFT + 30,
                FIRST_ROW + 5 + i * ROW, 30, Anchor.MiddleRight, Color.white, true);
        }
        soundButton = switchButton(r, 0, Pref.getSound() ? "soundon" : "soundoff", onSoundButton);
        musicButton = switchButton(r, 1, Pref.getMusic() ? "musicon" : "musicoff", onMusicButton);
        // Row 2 is left to StatsPanel, so the row numbers around it skip 2; they must match the
        // order of the names above.
        StatsPanel.settingsButton(settingsMenu, r);
        motionButton = switchButton(r, 3, motionSprite(), onMotionButton);
        colourBlindButton = switchButton(r, 4, Pref.getColourBlind() ? "colourblindon" : "colourblindoff", onColourBlindButton);
        largeTextButton = switchButton(r, 5, Pref.getLargeText() ? "largetexton" : "largetextoff", onLargeTextButton);
        // The open panel keeps the keyboard's focus among its switches, and holds on while they are looked over.
        settingsMenu.AddComponent(new FocusScope());
        settingsMenu.SetActive(false);
        // Both handlers stay subscribed while the panel is hidden, so they test for themselves
        // whether it is showing.
        settingsMenu.scene.KeyboardInput += onSettingsKey;
        settingsMenu.scene.focus.Moved += onSettingsFocus;
    }

    private static void onSettingsFocus(SceneObject focused)
    {
        // Only direct children of the panel count; focus elsewhere on the menu lets the countdown
        // run on.
        if (settingsMenu.activeInHierarchy && focused.parent == settingsMenu && !UIFader.isFading(settingsMenu))
        {
            settingsMenuTimer?.reloadTimer(2);
        }
    }

    /// <summary>Escape closes the open panel, unless a box or the statistics stand over it.</summary>
    private static void onSettingsKey(InputEvent e)
    {
        if (e is { kind: InputKind.Key, key: "Escape" } && settingsMenu.activeInHierarchy && !UIFader.isFading(settingsMenu)
            && !UIMessage.isShown && !StatsPanel.group.activeSelf)
        {
            closeSettings();
        }
    }

    /// <summary>
    /// The left edge is 980 less the width, so the switches line up on the right at 980 for any r.
    /// Row 3 starts at 90 + 3 * 80 = 330.
    /// </summary>
    private static SceneObject switchButton(float r, int row, string sprite, Action action) =>
        Positioner.Image(settingsMenu, UIResources.getSprite(sprite), 60 * r, 60, 980 - 60 * r, FIRST_ROW + row * ROW, action);

    /// <summary>
    /// Asks Motion for the setting in force, which the desktop's wish can influence too.
    /// </summary>
    private static string motionSprite() => Motion.reduced ? "motionon" : "motionoff";

    private static void onSettingsButton()
    {
        // During a fade-out the panel is still active, so without this test a tap would begin
        // closing it again.
        if (UIFader.isFading(settingsMenu))
        {
            return;
        }
        if (settingsMenu.activeSelf)
        {
            closeSettings();
            return;
        }
        settingsMenu.SetActive(true);
        // The desktop's wish may have come in since the panel was last open.
        Positioner.setImage(motionButton, UIResources.getSprite(motionSprite()));
        UIFader.fadeInReusing(settingsMenu, 0.5f, null, 0);
        // The countdown runs alongside the 0.5 s fade-in: an untouched panel starts to fade at 2 s
        // and is gone at about 2.5 s.
        UITimer.startTimerReusing(ref settingsMenuTimer, settingsMenu, 2, 0, afterSettingsTimer);
    }

    private static void afterSettingsTimer() => closeSettings();

    private static void closeSettings()
    {
        // Closed early by the gear or Escape, the panel still has its countdown running, which
        // would otherwise close it a second time.
        if (settingsMenuTimer != null)
        {
            settingsMenuTimer.stopTimer();
        }
        UIFader.fadeOutReusing(settingsMenu, 0.5f, afterFadeOutSettings, 0);
    }

    private static void afterFadeOutSettings(SceneObject obj, int parameter) => settingsMenu.SetActive(false);

    private static void onSoundButton()
    {
        if (settingsMenuTimer != null)
        {
            settingsMenuTimer.reloadTimer(2);
            toggleSound();
        }
    }

    private static void onMusicButton()
    {
        if (UIFader.isFading(settingsMenu))
        {
            return;
        }
        settingsMenuTimer?.reloadTimer(2);
        toggleMusic();
    }

    private static void toggleSound()
    {
        bool on = Pref.toggleSound();
        Positioner.setImage(soundButton, UIResources.getSprite(on ? "soundon" : "soundoff"));
        // The click is played only on switching on, as a sample of what was just enabled.
        if (on)
        {
            Init.clickSound.Play();
        }
    }

    private static void toggleMusic()
    {
        bool on = Pref.toggleMusic();
        Positioner.setImage(musicButton, UIResources.getSprite(on ? "musicon" : "musicoff"));
        if (on)
        {
            Init.music.Play();
        }
        else
        {
            Init.music.Stop();
        }
    }

    private static void onMotionButton()
    {
        if (UIFader.isFading(settingsMenu))
        {
            return;
        }
        settingsMenuTimer?.reloadTimer(2);
        // Flips the setting in force, not the stored one, so a press always asks for the opposite
        // of what the switch shows; the sprite is then read back from Motion.
        Pref.setReducedMotion(!Motion.reduced);
        Positioner.setImage(motionButton, UIResources.getSprite(motionSprite()));
    }

    private static void onColourBlindButton()
    {
        if (UIFader.isFading(settingsMenu))
        {
            return;
        }
        settingsMenuTimer?.reloadTimer(2);
        bool on = !Pref.getColourBlind();
        Pref.setColourBlind(on);
        Positioner.setImage(colourBlindButton, UIResources.getSprite(on ? "colourblindon" : "colourblindoff"));
        // Signs looks up the palette as it paints, so the preference has to be stored before this
        // call.
        Game.paintSigns();
    }

    private static void onLargeTextButton()
    {
        if (UIFader.isFading(settingsMenu))
        {
            return;
        }
        settingsMenuTimer?.reloadTimer(2);
        bool on = !Pref.getLargeText();
        Pref.setLargeText(on);
        Positioner.setImage(largeTextButton, UIResources.getSprite(on ? "largetexton" : "largetextoff"));
        // apply is given no argument, so the new choice is stored before it runs.
        LargeText.apply();
    }
}
