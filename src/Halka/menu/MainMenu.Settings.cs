using Halka.Platform;

namespace Halka;

public static partial class MainMenu
{
    /// <summary>The settings panel: hidden, fading in, open with its 2 s countdown, or fading out.</summary>
    private static void initSettingsMenu(float r)
    {
        settingsMenu = Positioner.Image(mainMenuGroup, "empty", 300, 250, 700, 0);
        soundButton = Positioner.Image(settingsMenu, UIResources.getSprite(Pref.getSound() ? "soundon" : "soundoff"), 60 * r, 60,
            980 - 60 * r, 90, onSoundButton);
        musicButton = Positioner.Image(settingsMenu, UIResources.getSprite(Pref.getMusic() ? "musicon" : "musicoff"), 60 * r, 60,
            980 - 60 * r, 170, onMusicButton);
        StatsPanel.settingsButton(settingsMenu, r);
        settingsMenu.SetActive(false);
    }

    private static void onSettingsButton()
    {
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
        UIFader.fadeIn(settingsMenu, 0.5f);
        settingsMenuTimer = UITimer.startTimer(settingsMenu, 2, 0, afterSettingsTimer);
    }

    private static void afterSettingsTimer() => closeSettings();

    private static void closeSettings()
    {
        if (settingsMenuTimer != null)
        {
            settingsMenuTimer.stopTimer();
        }
        UIFader.fadeOut(settingsMenu, 0.5f, afterFadeOutSettings, 0);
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
}
