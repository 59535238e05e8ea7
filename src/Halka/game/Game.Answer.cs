using System.Text;
using Halka.Platform;

namespace Halka;

public static partial class Game
{
    /// <summary>
    /// Whether the slots spell the answer. In single player a match starts the three-second celebration and returns true;
    /// in a duel it goes to the server instead and returns false.
    /// </summary>
    public static bool checkAnswer()
    {
        var spelled = new StringBuilder(answer.Length);
        for (int i = 0; i < answer.Length; i++)
        {
            spelled.Append(Positioner.getText(genLetters[i]));
        }
        if (spelled.ToString() != answer)
        {
            return false;
        }
        if (onlineMode)
        {
            sendOnlineAnswer();
            return false;
        }
        selectEclipse.SetActive(true);
        PopIn(tickImage, 0.5f);
        Init.playApplause();
        UITimer.startTimer(gameGroup, 1, 0, startAnimation);
        return true;
    }

    /// <summary>One second into the celebration: the coins fly, and a second later the gold is paid.</summary>
    public static void startAnimation()
    {
        goldAnimation();
        UITimer.startTimer(gameGroup, 1, 0, payAnswer);
    }

    /// <summary>One coin per letter flies from its slot to the gold icon; they leave one after another and arrive together.</summary>
    public static void goldAnimation()
    {
        for (int i = 0; i < answer.Length; i++)
        {
            SceneObject coin = golds[i];
            Positioner.setPosition(coin, genX[i] - goldWidth / 2, genY[i] - goldHeight / 2);
            coin.SetActive(true);
            UIMover.startMove(coin, 990 - goldWidth, 15, 0.9f - 0.05f * i, 0.05f * i);
        }
        UITimer.startTimer(gameGroup, 1, 0, hideGolds);
    }

    private static void hideGolds()
    {
        foreach (SceneObject coin in golds)
        {
            coin.SetActive(false);
        }
    }

    private static void payAnswer()
    {
        Statistics.solved(answer.Length);
        int gold = DailyPuzzle.active ? DailyPuzzle.payReward() : answer.Length;
        Pref.addGold(gold);
        Init.playGold();
        updateGold();
        UITimer.startTimer(gameGroup, 1, 0, () => finishCelebration(gold));
    }

    private static void finishCelebration(int gold)
    {
        selectEclipse.SetActive(false);
        tickImage.SetActive(false);
        letterClick.clearSelection();
        clearHints();
        if (DailyPuzzle.active)
        {
            DailyPuzzle.finish(gold);
            return;
        }
        jumpNextPuzzle();
        checkLevelAndShowInterstitial();
    }

    /// <summary>Shows the stored gold on the board's counter and the lobby's.</summary>
    public static void updateGold()
    {
        Positioner.setText(goldCounter, Pref.getGold().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (WaitingUser.goldCounter != null)
        {
            WaitingUser.updateGold();
        }
    }

    /// <summary>On arriving at certain puzzles: the level gift, the rating request, the offer to share for gold.</summary>
    public static void checkLevelAndShowInterstitial()
    {
        int a = currentPuzzle.get();
        int b = a + 1;
        if (a == 17)
        {
            UIMessage.showMessage("Bu Bölüme Özel\n\n500 Altın\n\nHediye");
            Init.playGold();
            Pref.addGold(secretValue.get() / 4);
            updateGold();
            return;
        }
        if ((a == 18 || a == 48 || b % 100 == 99) && PrefManager.getPrefInt("likeapp", 0) == 0)
        {
            UIMessage.showMessage("Oyunumuzu Beğendiniz mi?\n\nYıldız Vermek\nYorum Yapmak\nİster Misiniz?", likeApp, null);
        }
        if (b >= 30 && PrefManager.getPrefInt("facehelp", 0) == 0 && (b >= 50 || Pref.getGold() <= 400))
        {
            PrefManager.setPrefInt("faceshow", 1);
            PrefManager.setPrefInt("facehelp", 1);
            UIMessage.showMessage("Oyunumuzu Facebook ile\nPaylaşarak\n\n1000 Altın\n\nKazanmak İster Misiniz?", MainMenu.faceShare);
            MainMenu.showFaceGroup();
        }
    }

    public static void likeApp()
    {
        PrefManager.setPrefInt("likeapp", 1);
        Engine.shell.OpenAddress(BuildSettings.storePage);
    }

    /// <summary>Until the player confirms it, the first-time help comes each time the board is entered.</summary>
    public static void checkFirstHelp()
    {
        if (PrefManager.getPrefInt("firsthelp", 0) == 0)
        {
            UIMessage.showMessage("Harfleri Tıklayarak Seçin\n\nve\n\nSorunun Cevabını Bulun", () => PrefManager.setPrefInt("firsthelp", 1));
        }
    }

    /// <summary>The board's back button: the board fades out and the main menu fades in.</summary>
    public static void onBack()
    {
        DailyPuzzle.leave();
        disableImage.SetActive(true);
        UIFader.fadeOut(gameGroup, 1, onFadeOut, 0);
        MainMenu.show(1.3f);
    }

    public static void onFadeOut(SceneObject obj, int parameter) => gameGroup.SetActive(false);

    private static void PopIn(SceneObject widget, float duration)
    {
        widget.SetActive(true);
        UIScaler.setScale(widget, 0);
        UIScaler.startScale(widget, 1, 1, duration, null, 0, Interpolation.bounceOut);
    }
}
