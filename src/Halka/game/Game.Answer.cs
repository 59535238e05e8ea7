using Halka.Platform;

namespace Halka;

public static partial class Game
{
    /// <summary>Arriving at this puzzle (0-based) brings a gift of 500 gold.</summary>
    public const int LEVEL_GIFT_PUZZLE = 17;

    /// <summary>
    /// Whether the slots spell the answer. In single player a match starts the three-second celebration and returns true;
    /// in a duel it goes to the server instead and returns false.
    /// </summary>
    public static bool checkAnswer()
    {
        (bool same, int spelledLength) = spelledAgainstAnswer();
        if (!same)
        {
            if (spelledLength == answer.Length)
            {
                answerWrong();
            }
            return false;
        }
        if (onlineMode)
        {
            sendOnlineAnswer();
            return false;
        }
        solveGold = DailyPuzzle.active ? DailyPuzzle.storeSolve() : storeSolve();
        Statistics.solved(answer.Length);
        selectEclipse.SetActive(true);
        PopIn(tickImage, 0.5f);
        Init.playApplause();
        UITimer.startTimer(gameGroup, 1, 0, startAnimation);
        return true;
    }

    /// <summary>
    /// Whether the slots' texts, joined, spell the answer, and the length of what they spell: compared piece by piece
    /// against the answer, so a tap makes no text of its own.
    /// </summary>
    private static (bool same, int length) spelledAgainstAnswer()
    {
        int length = 0;
        bool same = true;
        for (int i = 0; i < answer.Length; i++)
        {
            string piece = Positioner.getText(genLetters[i]) ?? "";
            same = same && length + piece.Length <= answer.Length && answer.AsSpan(length, piece.Length).SequenceEqual(piece);
            length += piece.Length;
        }
        return (same && length == answer.Length, length);
    }

    /// <summary>One second into the celebration: the coins fly, and a second later the gold is paid.</summary>
    public static void startAnimation()
    {
        goldAnimation();
        UITimer.startTimer(gameGroup, 1, 0, payAnswer);
    }

    /// <summary>
    /// One coin per letter flies from its slot to the gold icon; they leave one after another and arrive together. With
    /// less motion they fade in over the gold icon instead.
    /// </summary>
    public static void goldAnimation()
    {
        bool still = Motion.reduced;
        for (int i = 0; i < answer.Length; i++)
        {
            SceneObject coin = golds[i];
            coin.SetActive(true);
            if (still)
            {
                Positioner.setPosition(coin, 990 - goldWidth, 15);
                UIFader.fadeIn(coin, Motion.FADE * 2);
                continue;
            }
            UIFader.setAlpha(coin, 1);
            Positioner.setPosition(coin, genX[i] - goldWidth / 2, genY[i] - goldHeight / 2);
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

    /// <summary>
    /// The solve's whole outcome, in one write at the moment of the solve: the gold for the letters (and the level gift
    /// the next puzzle brings), the progress, and the letter set gone with its revealed letters. A game closed during the
    /// celebration comes back on the next puzzle with the gold paid, once; the celebration only shows it.
    /// </summary>
    private static int storeSolve()
    {
        int next = (currentPuzzle.get() + 1) % puzzleCount;
        int earned = answer.Length + (next == LEVEL_GIFT_PUZZLE ? secretValue.get() / 4 : 0);
        PrefManager.setPrefs(clearedLetters.Concat(Statistics.goldCounted(earned)).Concat(new[]
        {
            ("gold", PrefManager.intValue(Pref.getGold() + earned)), ("puzzle", PrefManager.intValue(next)), ("hints", NO_HINTS),
        }).ToArray());
        return answer.Length;
    }

    /// <summary>The gold the solve on the board earned, shown when the celebration ends.</summary>
    private static int solveGold;

    /// <summary>Two seconds into the celebration the counter shows the gold the solve stored.</summary>
    private static void payAnswer()
    {
        Init.playGold();
        updateGold();
        UITimer.startTimer(gameGroup, 1, 0, finishCelebration);
    }

    private static void finishCelebration()
    {
        selectEclipse.SetActive(false);
        tickImage.SetActive(false);
        letterClick.clearSelection();
        if (DailyPuzzle.active)
        {
            DailyPuzzle.finish(solveGold);
            return;
        }
        jumpNextPuzzle();
        checkLevelAndShowInterstitial();
    }

    /// <summary>Shows the stored gold on the board's counter and the lobby's.</summary>
    public static void updateGold()
    {
        Positioner.setText(goldCounter, Pref.getGold().ToString(System.Globalization.CultureInfo.InvariantCulture));
        updateDuelGold();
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
        if (a == LEVEL_GIFT_PUZZLE)
        {
            // The gift was stored with the solve that led here.
            UIMessage.showMessage("Bu Bölüme Özel\n\n500 Altın\n\nHediye");
            Init.playGold();
            updateGold();
            return;
        }
        bool rate = (a == 18 || a == 48 || b % 100 == 99) && PrefManager.getPrefInt("likeapp", 0) == 0;
        bool share = b >= 30 && PrefManager.getPrefInt("facehelp", 0) == 0 && (b >= 50 || Pref.getGold() <= 400);
        Action? offerShare = null;
        if (share)
        {
            PrefManager.setPrefInt("faceshow", 1);
            PrefManager.setPrefInt("facehelp", 1);
            MainMenu.showFaceGroup();
            offerShare = () => UIMessage.showMessage(SHARE_OFFER, MainMenu.faceShare, null);
        }
        // One box at a time: when both fall on the same puzzle, the share offer follows the rating request, whatever its answer.
        if (rate)
        {
            UIMessage.showMessage(RATE_REQUEST, () =>
            {
                likeApp();
                offerShare?.Invoke();
            }, offerShare);
        }
        else
        {
            offerShare?.Invoke();
        }
    }

    public const string RATE_REQUEST = "Oyunumuzu Beğendiniz mi?\n\nYıldız Vermek veya\nYorum Yapmak\nİster Misiniz?";
    public const string SHARE_OFFER = "Oyunumuzu Facebook ile\nPaylaşarak\n\n1000 Altın\n\nKazanmak İster Misiniz?";

    /// <summary>The rating request's yes: the store page; the game counts as rated only when the page opened.</summary>
    public static void likeApp() => MainMenu.openStorePage(gameGroup);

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
        Motion.popIn(widget, duration);
    }
}
