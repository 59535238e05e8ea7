using Halka.Platform;

namespace Halka;

public static partial class MainMenu
{
    public const string SHARE_TEXT = "Türkçe En Yeni, Benzeri Olmayan, Kelime ve Bilgi Oyunu";

    /// <summary>The share sheet: the text and the game's web page; on the desktop it goes to the clipboard, and a note says so.</summary>
    private static void onShareButton()
    {
        bool shared = Engine.shell.ShareText(SHARE_TEXT + "\n\n" + BuildSettings.webPage);
        UIToast.show(mainMenuGroup, shared ? "Paylaşım Metni Panoya Kopyalandı" : "Paylaşım Metni Kopyalanamadı");
    }

    /// <summary>What a page that would not open in the browser says.</summary>
    public const string NO_BROWSER = "Tarayıcı Açılamadı";

    private static void onLikeButton() => openStorePage(mainMenuGroup);

    /// <summary>Opens the store page; the game counts as rated only when it opened, and a note on <paramref name="screen"/> says when it did not.</summary>
    public static void openStorePage(SceneObject screen)
    {
        if (OpenPage(BuildSettings.storePage, screen))
        {
            PrefManager.setPrefInt("likeapp", 1);
        }
    }

    /// <summary>The share-for-gold offer: the share link opens in the browser; a share that went through pays once.</summary>
    public static void faceShare() => OnShare(OpenPage(BuildSettings.shareLink, Game.gameGroup.activeSelf ? Game.gameGroup : mainMenuGroup));

    private static bool OpenPage(string address, SceneObject screen)
    {
        if (Engine.shell.OpenAddress(address))
        {
            return true;
        }
        Engine.log.Write($"the browser did not open {address}");
        UIToast.show(screen, NO_BROWSER);
        return false;
    }

    /// <summary>The share dialog's result: success pays 1000 gold once in the app's life and hides the offer.</summary>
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

    /// <summary>The board's share prompt brings the offer onto the menu.</summary>
    public static void showFaceGroup() => faceGroup?.SetActive(true);
}
