using Halka.Platform;

namespace Halka;

/// <summary>
/// The behaviour on the root layer: its start-up step reads the puzzle bank, shows the splash and, a tenth of a second later, builds every
/// screen in one pass; its frame step drives what needs the frame clock outside the widgets. It also owns the four
/// sound players. The app has one life: nothing built here is torn down except the splash.
/// </summary>
public sealed partial class Init : IRootBehaviour
{
    public const int VERSION = 1;

    // The root is set by StartUp and the players by initSounds in the build pass, before anything plays.
    public static SceneObject root = null!;
    public static AudioPlayer clickSound = null!;
    public static AudioPlayer applauseSound = null!;
    public static AudioPlayer goldSound = null!;
    public static AudioPlayer wrongSound = null!;
    public static AudioPlayer music = null!;
    public static SceneObject? splashImage;
    public static SceneObject? splashname;

    /// <summary>The step of the built game that sets the reminder up: the first is the build's own, the second comes after its first frame is drawn.</summary>
    public const int REMINDER_STEP = 2;

    private static int builtStepsTaken;

    /// <summary>
    /// How long after the build the account check starts: its request loads the HTTP stack, megabytes of assemblies,
    /// which the built game's first frames need not carry. A step count would not do: a long build step is followed
    /// by steps that catch up on the frame clock before that frame is drawn.
    /// </summary>
    public const float ACCOUNT_CHECK_DELAY = 1;

    /// <summary>How long the splash title takes to fade out as the main menu fades in over it.</summary>
    public const float SPLASH_TITLE_FADE = 0.4f;

    public void StartUp(SceneObject rootLayer)
    {
        root = rootLayer;
        Misc.localNow = () => Engine.clock.now;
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

    /// <summary>
    /// The build pass a tenth of a second after the splash would otherwise wait on the main thread for every
    /// sprite's header, the font, the sound clips, the first layout of a text and the settings' first read, which
    /// fixes the install's hash and the keys scrambled with it.
    /// </summary>
    public void Preload()
    {
        UIResources.loadResources();
        UIResources.getFont("abaku")?.MeasureWidth(MainMenu.SHARE_TEXT, 40);
        Pref.getMusic();
    }

    /// <summary>
    /// Sets the reminder up in the second step of the built game, once its first frame has been drawn: its file's
    /// lock, read and synced write, and the desktop's notifications, are no part of the way to that frame. Then drives
    /// the duel connection's heartbeat and reconnect timing by the frame clock.
    /// </summary>
    public void FrameStep(float deltaTime)
    {
        if (Engine.gameBuilt && builtStepsTaken < REMINDER_STEP && ++builtStepsTaken == REMINDER_STEP)
        {
            initNotification();
        }
        WaitingUser.websocket?.tick(deltaTime);
    }

    /// <summary>On coming back to the foreground: the time-based video reward, then the reminder check.</summary>
    public void Paused(bool paused)
    {
        if (!paused)
        {
            onResume();
        }
    }

    public static void initAll()
    {
        UIResources.loadResources();
        initSounds(root);
        MainMenu.init(root);
        Game.init(root);
        WaitingUser.init(root);
        root.scene.KeyboardInput += onLobbyKey;
        StatsPanel.init(root);
        ReportBox.init(root);
        UIMessage.init(root, "abaku");
        FocusRing.init(root);
        MainMenu.show(1);
        // The splash's title goes in the first half of the menu's fade-in, so it never shows through the menu as a
        // second title; the splash's background stays until its removal, under the menu's own, which is the same picture.
        if (splashname != null)
        {
            UIFader.fadeOut(splashname, SPLASH_TITLE_FADE);
        }
        Engine.targetFrameRate = 60;
        Engine.keepScreenAwake = true;
        Engine.gameBuilt = true;
        setUpAdService();
        UITimer.startTimer(root, ACCOUNT_CHECK_DELAY, 0, () => UserManager.checkUserOnce(MainMenu.mainMenuGroup));
        UITimer.startTimer(root, 2, 0, initAds);
        UITimer.startTimer(root, 2.5f, 1, checkAds);
        ReportSender.flush();
    }

    private static void removeSplash()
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
        wrongSound = Positioner.Sound(obj, "wrong", 0.5f, false);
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

    public static void playWrong()
    {
        if (Pref.getSound())
        {
            wrongSound.Play();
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
