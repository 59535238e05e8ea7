using System.Text;

namespace Halka;

public static partial class Game
{
    public const int HINT_PRICE = 100;
    public const int SHUFFLE_PRICE = 20;

    /// <summary>What the hint and shuffle buttons say when the gold does not reach their price.</summary>
    public const string NOT_ENOUGH_GOLD = "Yeterli Altınınız Yok";

    /// <summary>What the hint and gift buttons say when no slot can take a revealed letter: every slot is filled, or the letters still needed stand in the wrong slots.</summary>
    public const string NOTHING_TO_REVEAL = "Açılacak Harf Yok\n\nÖnce Silgiyle\nBir Harf Silin";

    /// <summary>The hint button: a revealed letter for 100 gold, paid only when a letter was revealed; a refusal is said.</summary>
    public static void onHint()
    {
        if (onlineMode && onlineHintRefusal() is string refusal)
        {
            UIToast.show(gameGroup, refusal);
            return;
        }
        if (Pref.getGold() < HINT_PRICE)
        {
            UIMessage.showMessage(NOT_ENOUGH_GOLD);
            return;
        }
        if (onlineMode)
        {
            if (onlineHint())
            {
                Statistics.count(Statistics.HINTS);
                Pay(HINT_PRICE);
            }
            return;
        }
        if (revealableSlots().Count == 0)
        {
            UIMessage.showMessage(NOTHING_TO_REVEAL);
            return;
        }
        // Paid before the letter goes in: a letter that solves the puzzle stores the solve's gold on top of the price.
        Statistics.count(Statistics.HINTS);
        Pay(HINT_PRICE);
        hint();
    }

    private static void Pay(int price)
    {
        Pref.addGold(-price);
        updateGold();
    }

    /// <summary>The empty slots whose letter stands free on the ring.</summary>
    public static List<int> revealableSlots()
    {
        var slots = new List<int>();
        for (int i = 0; i < answer.Length; i++)
        {
            if (!genLetters[i].activeSelf && getLetterIndexInAnswerIndex(i) != -1)
            {
                slots.Add(i);
            }
        }
        return slots;
    }

    /// <summary>Reveals the letter of a random empty slot whose letter is free; false when there is none.</summary>
    public static bool hint()
    {
        List<int> slots = revealableSlots();
        if (slots.Count == 0)
        {
            return false;
        }
        int slot = slots[Misc.getRandomBetween(0, slots.Count - 1)];
        int place = getLetterIndexInAnswerIndex(slot);
        PrefManager.setPrefInt("hintcount", PrefManager.getPrefInt("hintcount", 0) + 1);
        hintLetters[slot] = true;
        letterClick.processLetter(place, slot, true);
        if (!checkAnswer())
        {
            saveHints();
        }
        return true;
    }

    /// <summary>
    /// The gift button: a free letter after a rewarded video. When no letter could be revealed it is refused before
    /// the video, as the paid hint is, so that a watched video never pays nothing.
    /// </summary>
    public static void onVideo()
    {
        if (revealableSlots().Count == 0)
        {
            UIMessage.showMessage(NOTHING_TO_REVEAL);
            return;
        }
        Init.watchForReward(giveReward);
    }

    /// <summary>The video's reward. The board takes no touches or keys while the video plays, so the slot checked before it is still free.</summary>
    public static void giveReward()
    {
        if (hint())
        {
            Statistics.count(Statistics.GIFTS);
        }
    }

    public static void saveHints()
    {
        var hints = new StringBuilder(answer.Length);
        for (int i = 0; i < answer.Length; i++)
        {
            hints.Append(hintLetters[i] ? '1' : '0');
        }
        PrefManager.setPrefString("hints", hints.ToString());
    }

    /// <summary>Re-applies the saved revealed letters without a sound; those whose letter is no longer free are skipped.</summary>
    public static void loadHints()
    {
        string saved = PrefManager.getPrefString("hints", "00000000000000000000");
        for (int i = 0; i < answer.Length && i < saved.Length; i++)
        {
            if (saved[i] != '1')
            {
                continue;
            }
            int place = getLetterIndexInAnswerIndex(i);
            if (place != -1)
            {
                hintLetters[i] = true;
                letterClick.processLetter(place, i, false);
            }
        }
    }

    /// <summary>The saved revealed letters of a puzzle with none.</summary>
    internal const string NO_HINTS = "000000000000000000";

    public static void clearHints() => PrefManager.setPrefString("hints", NO_HINTS);

    /// <summary>Shows the letters of every revealed slot again, after the eraser.</summary>
    public static void showHints()
    {
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            if (hintLetters[i])
            {
                Positioner.setText(genLetters[i], answer[i].ToString());
                genLetters[i].SetActive(true);
            }
        }
    }

    /// <summary>The letters fade out, change places on the ring and fade back in; the board takes no touches meanwhile.</summary>
    public static void onShuffle()
    {
        disableImage.SetActive(true);
        FadeRing(false);
        UITimer.startTimerReusing(ref shuffleTimer, gameGroup, 0.7f, 0, afterShuffleFadeOut);
    }

    // A shuffle's two steps, each on the timer it had the last time: the board is blocked until the second has fired.
    private static UITimer? shuffleTimer;
    private static UITimer? unblockTimer;

    private static void afterShuffleFadeOut()
    {
        shuffle();
        FadeRing(true);
        UITimer.startTimerReusing(ref unblockTimer, gameGroup, 0.6f, 0, afterShuffleFadeIn);
    }

    private static void afterShuffleFadeIn() => disableImage.SetActive(false);

    /// <summary>Puts the places of the ring at the positions of a random permutation; each place keeps its letter and state.</summary>
    public static void shuffle()
    {
        int n = howmanyLettersInEclips;
        Array.Fill(newPlaces, -1);
        for (int i = 0; i < n; i++)
        {
            int p;
            do
            {
                p = Misc.getRandomBetween(0, n - 1);
            }
            while (isInNewPlaces(p));
            newPlaces[i] = p;
        }
        placeRing(j => newPlaces[j]);
        if (!onlineMode)
        {
            saveRingOrder();
        }
    }

    public static bool isInNewPlaces(int number) => Array.IndexOf(newPlaces, number) >= 0;

    private static void FadeRing(bool fadeIn)
    {
        for (int i = 0; i < howmanyLettersInEclips; i++)
        {
            if (fadeIn)
            {
                UIFader.fadeInReusing(eclipseLetters[i], 0.5f, null, 0);
                UIFader.fadeInReusing(eclipseLetterBacks[i], 0.5f, null, 0);
            }
            else
            {
                UIFader.fadeOutReusing(eclipseLetters[i], 0.5f, null, 0);
                UIFader.fadeOutReusing(eclipseLetterBacks[i], 0.5f, null, 0);
            }
        }
    }
}
