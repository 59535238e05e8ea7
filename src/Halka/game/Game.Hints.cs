using System.Text;

namespace Halka;

public static partial class Game
{
    public const int HINT_PRICE = 100;
    public const int SHUFFLE_PRICE = 20;

    /// <summary>The hint button: a revealed letter for 100 gold, paid only when a letter was revealed.</summary>
    public static void onHint()
    {
        if (Pref.getGold() < HINT_PRICE)
        {
            return;
        }
        if (onlineMode ? onlineHint() : hint())
        {
            Statistics.count(Statistics.HINTS);
            Pref.addGold(-HINT_PRICE);
            updateGold();
        }
    }

    /// <summary>Reveals the letter of a random empty slot; false when every slot is filled or the needed letter is not free.</summary>
    public static bool hint()
    {
        if (letterClick.getFirstNonSelectedLetter() == -1)
        {
            return false;
        }
        int slot;
        do
        {
            slot = Misc.getRandomBetween(0, answer.Length - 1);
        }
        while (genLetters[slot].activeSelf);
        int place = getLetterIndexInAnswerIndex(slot);
        if (place == -1)
        {
            return false;
        }
        PrefManager.setPrefInt("hintcount", PrefManager.getPrefInt("hintcount", 0) + 1);
        hintLetters[slot] = true;
        letterClick.processLetter(place, slot, true);
        if (!checkAnswer())
        {
            saveHints();
        }
        return true;
    }

    /// <summary>The gift button: a free letter after a rewarded video.</summary>
    public static void onVideo() => Init.watchForReward(giveReward);

    /// <summary>The video's reward; when nothing can be revealed it is lost.</summary>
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

    public static void clearHints() => PrefManager.setPrefString("hints", "000000000000000000");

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
        UITimer.startTimer(gameGroup, 0.7f, 0, () =>
        {
            shuffle();
            FadeRing(true);
            UITimer.startTimer(gameGroup, 0.6f, 0, () => disableImage.SetActive(false));
        });
    }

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
    }

    public static bool isInNewPlaces(int number) => Array.IndexOf(newPlaces, number) >= 0;

    private static void FadeRing(bool fadeIn)
    {
        for (int i = 0; i < howmanyLettersInEclips; i++)
        {
            if (fadeIn)
            {
                UIFader.fadeIn(eclipseLetters[i], 0.5f);
                UIFader.fadeIn(eclipseLetterBacks[i], 0.5f);
            }
            else
            {
                UIFader.fadeOut(eclipseLetters[i], 0.5f);
                UIFader.fadeOut(eclipseLetterBacks[i], 0.5f);
            }
        }
    }
}
