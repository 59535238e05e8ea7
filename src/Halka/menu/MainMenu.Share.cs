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

    private static void onLikeButton()
    {
        PrefManager.setPrefInt("likeapp", 1);
        Engine.shell.OpenAddress(BuildSettings.storePage);
    }

    /// <summary>The share-for-gold offer: the share link opens in the browser; a share that went through pays once.</summary>
    public static void faceShare() => OnShare(Engine.shell.OpenAddress(BuildSettings.shareLink));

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
