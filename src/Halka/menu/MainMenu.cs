using Halka.Platform;

namespace Halka;

/// <summary>
/// The main menu: background, title, the play button that opens the board and the duel button. Built once, hidden,
/// by <see cref="init"/>; shown and faded in at start and whenever the board is left.
/// </summary>
public static class MainMenu
{
    public static SceneObject mainMenuGroup;
    public static SceneObject nameImage;
    public static SceneObject disableImage;
    public static SceneObject faceGroup;
    public static float nameHeight;
    public static float nameWidth;
    public static float playButtonHeight;
    public static float playButtonWidth;

    public static void init(SceneObject group)
    {
        float r = Positioner.getScaledYX();
        mainMenuGroup = Image(group, "empty", 1000, 1000, 0, 0);
        mainMenuGroup.SetActive(false);
        Image(mainMenuGroup, "back", 1000 * r, 1000, 500 - 500 * r, 0);
        nameHeight = 200;
        nameWidth = 200 * r * UIResources.getSpriteRatio("name");
        nameImage = Image(mainMenuGroup, "name", nameWidth, nameHeight, 500 - nameWidth / 2, 40);
        playButtonHeight = 120;
        playButtonWidth = 120 * r * UIResources.getSpriteRatio("online");
        float top = 300;
        Positioner.Image(mainMenuGroup, UIResources.getSprite("offline"), playButtonWidth, playButtonHeight, 500 - playButtonWidth / 2, top,
            onPlayButton, 0);
        Positioner.Image(mainMenuGroup, UIResources.getSprite("online"), playButtonWidth, playButtonHeight, 500 - playButtonWidth / 2,
            top + 156, openWaiting);
        disableImage = Image(mainMenuGroup, "empty", 1000, 1000, 0, 0);
        disableImage.SetActive(false);
    }

    /// <summary>Shows the menu and fades it in over <paramref name="seconds"/>.</summary>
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
        if (!Game.hintsLoaded)
        {
            Game.hintsLoaded = true;
            Game.loadHints();
        }
    }

    public static void openWaiting()
    {
        if (Pref.getUserID() == 0)
        {
            UIMessage.showMessage("İnternet Bağlantı veya Sunucu Problemi");
        }
    }

    /// <summary>The share-for-gold offer: the share link opens in the browser, and a share that went through pays once.</summary>
    public static void faceShare() => OnShare(Engine.shell.OpenAddress(BuildSettings.shareLink));

    public static void OnShare(bool shared)
    {
        if (!shared || PrefManager.getPrefInt("faceshared", 0) == 1)
        {
            return;
        }
        PrefManager.setPrefInt("faceshared", 1);
        faceGroup?.SetActive(false);
        Pref.addGold(Game.secretValue.get() / 2);
        Game.updateGold();
        Init.playGold();
    }

    public static void showFaceGroup() => faceGroup?.SetActive(true);

    private static SceneObject Image(SceneObject canvas, string sprite, float width, float height, float left, float top) =>
        Positioner.Image(canvas, UIResources.getSprite(sprite), width, height, left, top);
}
