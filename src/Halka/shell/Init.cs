using Halka.Platform;

namespace Halka;

/// <summary>
/// The behaviour on the root layer: its start-up step reads the puzzle bank, shows the splash and, a tenth of a second later, builds every
/// screen in one pass; its frame step drives what needs the frame clock outside the widgets. It also owns the four
/// sound players. The app has one life: nothing built here is torn down except the splash.
/// </summary>
public sealed class Init : IRootBehaviour
{
    public const int VERSION = 1;

    public static SceneObject root;
    public static AudioPlayer clickSound;
    public static AudioPlayer applauseSound;
    public static AudioPlayer goldSound;
    public static AudioPlayer music;
    public static SceneObject splashImage;
    public static SceneObject splashname;

    /// <summary>The reward of the video being shown; set by the caller before each show.</summary>
    public static Action rewardAction;

    /// <summary>Counts <see cref="checkAds"/> calls; a new video is asked for when it passes 14.</summary>
    public static int adCounter;

    /// <summary>Whether a rewarded video is ready to be shown. No video service is attached to this build yet.</summary>
    public static bool hasRewarded() => false;

    public static void showRewarded()
    {
    }

    public static void requestRewarded() => Engine.log.Write("rewarded video requested: no video service");

    /// <summary>Keeps a video requested, and the gift button's pulse in step with whether one is ready.</summary>
    public static void checkAds()
    {
        adCounter++;
        if (adCounter > 14)
        {
            adCounter = 0;
            if (!hasRewarded())
            {
                requestRewarded();
            }
        }
        if (!hasRewarded() && Game.giftButton != null)
        {
            UIScaler.setScale(Game.giftButton, 1);
        }
    }

    public void StartUp(SceneObject rootLayer)
    {
        root = rootLayer;
        Misc.localNow = () => Engine.clock.Now;
        Puzzles.textSource = Engine.content.LoadText;
        Puzzles.init();
        float aspect = Positioner.getScaledYX();
        float backWidth = 1000 * aspect;
        splashImage = Positioner.Image(root, Engine.content.LoadSprite("textures/back"), backWidth, 1000, 500 - backWidth / 2, 0);
        float titleWidth = 400 * aspect;
        splashname = Positioner.Image(root, Engine.content.LoadSprite("textures/splashname"), titleWidth, 400, 500 - titleWidth / 2, 100);
        // The pause lets the window draw the splash before the long build pass.
        UITimer.startTimer(root, 0.1f, 0, initAll);
    }

    public void FrameStep(float deltaTime)
    {
    }

    public void Paused(bool paused)
    {
    }

    public static void initAll()
    {
        UIResources.loadResources();
        initSounds(root);
        MainMenu.init(root);
        Game.init(root);
        UIMessage.init(root, "abaku");
        MainMenu.show(1);
        Engine.targetFrameRate = 60;
        Engine.keepScreenAwake = true;
        UITimer.startTimer(root, 2, 0, initAds);
        UITimer.startTimer(root, 2.5f, 1, checkAds);
    }

    /// <summary>Two seconds after the build: the splash has been covered by the menu and goes.</summary>
    public static void initAds()
    {
        splashImage?.Destroy();
        splashname?.Destroy();
        splashImage = null;
        splashname = null;
    }

    public static void initSounds(SceneObject obj)
    {
        clickSound = Positioner.Sound(obj, "bubble", 0.4f, false);
        applauseSound = Positioner.Sound(obj, "applause", 0.2f, false);
        goldSound = Positioner.Sound(obj, "gold", 0.7f, false);
        music = Positioner.Sound(obj, "music", 0.3f, true);
        if (Pref.getMusic())
        {
            music.Play();
        }
    }

    public static void playClick()
    {
        if (Pref.getSound())
        {
            clickSound.Play();
        }
    }

    public static void playGold()
    {
        if (Pref.getSound())
        {
            goldSound.Play();
        }
    }

    public static void playApplause()
    {
        if (Pref.getSound())
        {
            applauseSound.Play();
        }
    }
}
