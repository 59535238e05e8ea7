using Halka.Platform;

namespace Halka;

/// <summary>
/// The main menu: the title over the background, play, duel, the settings panel with the sound and music switches,
/// share, like, and until it has paid once the pulsing share-for-gold button. Built once, hidden, by <see cref="init"/>;
/// its opening sequence runs once per run, counted from the menu's first appearance.
/// </summary>
public static partial class MainMenu
{
    private const string FONT = "abaku";

    /// <summary>The least room, in virtual units, between a menu widget and the screen's edge or a neighbour.</summary>
    public const float EDGE_GAP = 25;
    private static readonly Color RewardGold = new(0.7890625f, 0.6875f, 0.1796875f, 1);

    // The menu's widgets, made by init before the menu is first shown.
    public static SceneObject mainMenuGroup = null!;
    public static SceneObject nameImage = null!;
    public static float nameHeight;
    public static float nameWidth;
    public static SceneObject settingsButton = null!;
    public static SceneObject settingsMenu = null!;
    public static SceneObject soundButton = null!;
    public static SceneObject musicButton = null!;
    public static SceneObject motionButton = null!;
    public static SceneObject colourBlindButton = null!;
    public static SceneObject largeTextButton = null!;
    public static SceneObject settingsCard = null!;
    public static SceneObject[] settingsLabels = Array.Empty<SceneObject>();

    /// <summary>Where the settings panel's card begins, in virtual units across.</summary>
    public const float CARD_LEFT = 400;
    public static UITimer? settingsMenuTimer;
    public static SceneObject shareButton = null!;
    public static SceneObject shareText = null!;
    public static SceneObject likeButton = null!;
    public static SceneObject likeText = null!;
    public static float playButtonHeight;
    public static float playButtonWidth;
    public static SceneObject disableImage = null!;
    public static SceneObject faceGroup = null!;

    // The buttons the physical keyboard and the tests press, made by init too.
    public static SceneObject playButton = null!;
    public static SceneObject duelButton = null!;
    public static SceneObject optionsArea = null!;

    public static void init(SceneObject group)
    {
        float r = Positioner.getScaledYX();
        float w = 100 * r;
        bool faceShared = PrefManager.getPrefInt("faceshared", 0) == 1;
        bool faceShow = PrefManager.getPrefInt("faceshow", 0) == 1;

        mainMenuGroup = Positioner.Image(group, "empty", 1000, 1000, 0, 0);
        mainMenuGroup.SetActive(false);
        Positioner.Image(mainMenuGroup, "back", 1000 * r, 1000, 500 - 500 * r, 0);
        nameHeight = 200;
        nameWidth = 200 * r * UIResources.getSpriteRatio("name");
        // On a tall screen the title would reach under the settings panel's switches: it shrinks to end before them.
        float titleRoom = 2 * (980 - 60 * r - EDGE_GAP - 500);
        if (nameWidth > titleRoom)
        {
            nameHeight *= titleRoom / nameWidth;
            nameWidth = titleRoom;
        }
        nameImage = Positioner.Image(mainMenuGroup, "name", nameWidth, nameHeight, 500 - nameWidth / 2, 140 - nameHeight / 2);
        UIScaler.setScale(nameImage, 0);

        // The two buttons keep clear of the screen's edges on narrow screens.
        float s = Math.Max(EDGE_GAP, 500 - 2.5f * w);
        shareButton = Positioner.Image(mainMenuGroup, UIResources.getSprite("sharebutton"), w, 100, s, 670, onShareButton);
        shareText = Label(mainMenuGroup, "PAYLAŞ", w, 40, s, 770);
        float k = 500 + 1.5f * w;
        if (k + w > 1000 - EDGE_GAP)
        {
            k = 1000 - EDGE_GAP - w;
        }
        likeButton = Positioner.Image(mainMenuGroup, UIResources.getSprite("likebutton"), w, 100, k, 670, onLikeButton);
        likeText = Label(mainMenuGroup, "BEĞEN", w, 40, k, 770);
        foreach (SceneObject o in new[] { shareButton, shareText, likeButton, likeText })
        {
            UIScaler.setScale(o, 0);
        }

        playButtonHeight = 120;
        playButtonWidth = 120 * r * UIResources.getSpriteRatio("online");
        float top = !faceShared && faceShow ? 270 : 300;
        playButton = Positioner.Image(mainMenuGroup, UIResources.getSprite("offline"), playButtonWidth, playButtonHeight,
            500 - playButtonWidth / 2, top, onPlayButton, 0);
        duelButton = Positioner.Image(mainMenuGroup, UIResources.getSprite("online"), playButtonWidth, playButtonHeight,
            500 - playButtonWidth / 2, top + 1.3f * 120, openWaiting);
        DailyButton.create(mainMenuGroup, r);
        disableImage = Positioner.Image(mainMenuGroup, "empty", 1000, 1000, 0, 0);
        disableImage.SetActive(false);

        if (!faceShared)
        {
            faceGroup = Positioner.Image(mainMenuGroup, "empty", 1.1f * w, 110, 500 - 0.55f * w, 585);
            Positioner.Image(faceGroup, UIResources.getSprite("face"), 1.1f * w, 110, 500 - 0.55f * w, 585, faceShare);
            var reward = new UILabelImage(faceGroup, 1.1f * w, 30, 500 - 0.55f * w, 695, 30 * r, 30, 0, "gold", FONT, "1000",
                Anchor.MiddleCenter, RewardGold, false);
            Positioner.setTouchable(reward.gameObject, false);
            // Shown at start, the group waits at scale 0 for its pop-in and pulses after it; otherwise it pulses
            // hidden until the board's share prompt shows it.
            if (faceShow)
            {
                UIScaler.setScale(faceGroup, 0);
            }
            else
            {
                UISwingScaler.swing(faceGroup, 0.95f, 1.05f, 1);
                faceGroup.SetActive(false);
            }
        }

        // Built last, so the open panel stands over the menu's buttons and the gear over the panel.
        initSettingsMenu(r);
        settingsButton = Positioner.Image(mainMenuGroup, "options", 70 * r, 70, 1000 - 70 * r, 0);
        UIScaler.setScale(settingsButton, 0);
        optionsArea = Positioner.Image(mainMenuGroup, UIResources.getSprite("empty"), 105 * r, 105, 1000 - 105 * r, 0, onSettingsButton);
        optionsArea.AddComponent(new FocusOutline { shape = settingsButton });

        UITimer.startTimer(nameImage, 0.6f, 0, afterTimer);
    }

    /// <summary>Shows the menu; with <paramref name="seconds"/> above 0 it fades in over that time, else it stands at full opacity at once.</summary>
    public static void show(float seconds = 0)
    {
        mainMenuGroup.SetActive(true);
        if (seconds > 0)
        {
            UIFader.fadeIn(mainMenuGroup, seconds);
        }
        else
        {
            UIFader.setAlpha(mainMenuGroup, 1);
        }
    }

    /// <summary>Opens the board on the current single-player puzzle.</summary>
    public static void onPlayButton(SceneObject obj, int parameter)
    {
        Game.setGameOnlineMode(false);
        Game.loadPuzzle(Pref.getCurrentPuzzle());
        UIFader.fadeOut(mainMenuGroup, 1);
        Game.gameGroup.SetActive(true);
        Game.disableImage.SetActive(true);
        UIFader.fadeIn(Game.gameGroup, 1.3f, onFadeIn, 0);
    }

    private static void onFadeIn(SceneObject obj, int parameter)
    {
        mainMenuGroup.SetActive(false);
        Game.disableImage.SetActive(false);
        Game.checkFirstHelp();
    }

    /// <summary>
    /// The duel needs an account at the web service: a first start's registration still on its way is waited for;
    /// without one the menu says so and stays.
    /// </summary>
    public static void openWaiting()
    {
        if (Pref.getUserID() == 0)
        {
            if (UserManager.registrationFailed)
            {
                UIMessage.showMessage(LobbyWeb.PROBLEM);
            }
            else
            {
                waitForRegistration();
            }
            return;
        }
        disableImage.SetActive(true);
        WaitingUser.connect();
        UIFader.fadeOut(mainMenuGroup, 1);
        WaitingUser.backGround.SetActive(true);
        WaitingUser.disableImage.SetActive(true);
        UIFader.fadeIn(WaitingUser.backGround, 1, onWaitingFadeIn, 0);
    }

    /// <summary>How long a tap on the duel waits for a first start's registration before it says there is a problem.</summary>
    public const float REGISTRATION_WAIT = 10;

    /// <summary>
    /// A first start's registration may still be on its way when the player taps the duel (it starts a moment into the
    /// menu, and takes a round trip): it is started now if it has not started, and the menu is blocked until the
    /// account is there, which opens the duel, or until the try has failed, which the menu says.
    /// </summary>
    private static void waitForRegistration()
    {
        UserManager.checkUserOnce(mainMenuGroup);
        disableImage.SetActive(true);
        float waited = 0;
        UITimer? wait = null;
        wait = UITimer.startTimer(mainMenuGroup, 0.1f, 0.1f, () =>
        {
            waited += 0.1f;
            bool registered = Pref.getUserID() != 0;
            if (!registered && !UserManager.registrationFailed && waited < REGISTRATION_WAIT)
            {
                return;
            }
            wait!.stopTimer();
            disableImage.SetActive(false);
            if (registered)
            {
                openWaiting();
            }
            else
            {
                UIMessage.showMessage(LobbyWeb.PROBLEM);
            }
        });
    }

    private static void onWaitingFadeIn(SceneObject obj, int parameter)
    {
        WaitingUser.disableImage.SetActive(false);
        disableImage.SetActive(false);
        mainMenuGroup.SetActive(false);
    }

    private static SceneObject Label(SceneObject canvas, string text, float width, float height, float left, float top) =>
        Positioner.Label(canvas, FONT, text, width, height, left, top, 25, Anchor.UpperCenter, Color.white, true);
}
