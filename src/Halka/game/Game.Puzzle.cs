using Halka.Platform;

namespace Halka;

public static partial class Game
{
    /// <summary>Shows single-player puzzle <paramref name="puzzle"/> (0-based): counter, question, ring and empty slots.</summary>
    public static void loadPuzzle(int puzzle)
    {
        if (puzzle < 0 || puzzle >= puzzleCount)
        {
            Engine.log.Write($"puzzle {puzzle} is outside 0..{puzzleCount - 1}: loading the first puzzle");
            puzzle = 0;
            currentPuzzle.set(0);
            Pref.setCurrentPuzzle(0);
        }
        Positioner.setText(currentPuzzleText, $"{puzzle + 1}/{puzzleCount}");
        Array.Fill(hintLetters, false);
        Positioner.setText(question, Puzzles.puzzles[puzzle, 0]);
        string stored = Puzzles.puzzles[puzzle, 1];
        int len = stored.Length;
        int extra = Misc.getRandomBetween(minAdditionLetterNumber[Math.Min(len, 14)], maxAdditionLetterNumber[Math.Min(len, 14)]);
        int n = currentPuzzle.get() >= 30 ? len + extra : len <= 6 ? len + 2 : len + 1;
        placeEclipseLetters(Math.Min(n, NUMBER_OF_LETTERS), Misc.getTurkishUpper(stored));
    }

    /// <summary>Sets the answer, obtains the letter set (the duel's, the saved one or a new one) and lays out ring and slots.</summary>
    public static void placeEclipseLetters(int howmany, string Answer)
    {
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            charSelected[i] = false;
            selectedLetterTable[i] = -1;
            Positioner.setText(genLetters[i], "");
            eclipseLetterBacks[i].SetActive(false);
            Positioner.setImage(eclipseLetterBacks[i], UIResources.getSprite("gen"));
            eclipseLetters[i].SetActive(false);
            eclipseLetterSelects[i].SetActive(false);
        }
        answer = Answer;
        if (onlineMode)
        {
            howmanyLettersInEclips = howmany;
            puzzleLetters = serverLetters[currentQuestion][..howmany].ToCharArray();
        }
        else
        {
            checkAnswerAndSavedLetters();
            if (PrefManager.getPrefInt("howmanyletters", 0) != 0)
            {
                loadLetters();
            }
            else
            {
                howmanyLettersInEclips = howmany;
                puzzleLetters = createLetters(howmany, answer);
                saveLetters();
            }
        }
        placeGens(answer.Length);
        int n = howmanyLettersInEclips;
        letterHeight = 0.2f * eclipsHeight * letterMultiplier[n];
        letterWidth = letterHeight * Positioner.getScaledYX() * 455 * 0.001953125f;
        for (int i = 0; i < n; i++)
        {
            Positioner.setText(eclipseLetters[i], puzzleLetters[i].ToString());
            Positioner.setColor(eclipseLetters[i], Color.black);
        }
        if (onlineMode)
        {
            placeRing(i => i);
            return;
        }
        // A single-player puzzle comes back as it was left, whether after the menu, a duel or a restart: the ring in
        // its shuffled order, the revealed letters, then the tapped ones.
        int[]? order = savedRingOrder();
        placeRing(order == null ? i => i : j => order[j]);
        loadHints();
        loadPlaced();
    }

    /// <summary>Puts place j at ring position <paramref name="ringPosition"/>(j): tile, letter and turned touch target, all shown.</summary>
    private static void placeRing(Func<int, int> ringPosition)
    {
        int n = howmanyLettersInEclips;
        float a = Positioner.getScaledYX();
        float R = 0.45f * eclipsHeight - 0.5f * letterHeight;
        float cx = eclipsLeft + eclipsWidth / 2;
        float cy = eclipsTop + eclipsHeight / 2;
        float step = 360f / n;
        float lw = letterWidth;
        float lh = letterHeight;
        for (int j = 0; j < n; j++)
        {
            float theta = -90 + ringPosition(j) * step;
            float radians = theta * MathF.PI / 180f;
            float x = cx + a * R * MathF.Cos(radians);
            float y = cy + R * MathF.Sin(radians);
            SceneObject target = Positioner.Position(eclipseLetterSelects[j], 1.5f * lw, 1.2f * lh, x - 0.75f * lw, y - 0.6f * lh);
            target.localRotationDegrees = 180 - theta;
            target.SetActive(true);
            Positioner.Position(eclipseLetterBacks[j], lw, lh, x - lw / 2, y - lh / 2).SetActive(true);
            Positioner.Position(eclipseLetters[j], 0.8f * lw, 0.8f * lh, x - 0.4f * lw, y - 0.4f * lh).SetActive(true);
        }
    }

    /// <summary>A new letter set: the answer's letters and decoys that are not in the answer, at random places among the first <paramref name="howmany"/>.</summary>
    public static char[] createLetters(int howmany, string puzzle)
    {
        var letters = new char[NUMBER_OF_LETTERS];
        Array.Fill(letters, ' ');
        for (int k = 0; k < howmany; k++)
        {
            int p;
            do
            {
                p = Misc.getRandomBetween(0, howmany - 1);
            }
            while (letters[p] != ' ');
            char letter;
            if (k < puzzle.Length)
            {
                letter = puzzle[k];
            }
            else
            {
                do
                {
                    letter = turkish[Misc.getRandomBetween(0, turkish.Length - 1)];
                }
                while (answer.Contains(letter));
            }
            letters[p] = letter;
        }
        return letters;
    }

    /// <summary>The widest the row of answer slots may be, in virtual units.</summary>
    public const float SLOT_ROW_WIDTH = 960;

    /// <summary>Lays out <paramref name="howmany"/> answer slots in a centred row 20 units above the ellipse.</summary>
    public static void placeGens(int howmany)
    {
        stopWrongShake();
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            gens[i].SetActive(false);
            Positioner.setImage(gens[i], UIResources.getSprite("gen"));
            genLetters[i].SetActive(false);
        }
        float a = Positioner.getScaledYX();
        float w = 80 * a * 455 * 0.001953125f;
        float h = 80;
        // A long answer's row is narrowed to keep clear of the screen's edges.
        if (w * howmany > SLOT_ROW_WIDTH)
        {
            w = SLOT_ROW_WIDTH / howmany;
            h = w / a;
        }
        float top = eclipsTop - h - 20;
        for (int i = 0; i < howmany; i++)
        {
            float left = 500 - w * howmany / 2 + w * i;
            genX[i] = left + w / 2;
            genY[i] = top + h / 2;
            Positioner.Position(gens[i], w, h, left, top).SetActive(true);
            Positioner.Position(genLetters[i], 0.8f * w, 0.8f * h, left + 0.1f * w, top + 0.1f * h);
        }
    }

    public static void saveLetters()
    {
        PrefManager.setPrefString("letters", new string(puzzleLetters, 0, howmanyLettersInEclips));
        PrefManager.setPrefInt("howmanyletters", howmanyLettersInEclips);
    }

    public static void loadLetters()
    {
        puzzleLetters = PrefManager.getPrefString("letters", "").ToCharArray();
        howmanyLettersInEclips = PrefManager.getPrefInt("howmanyletters", 0);
    }

    public static void clearLetters() => PrefManager.setPrefs(clearedLetters);

    /// <summary>The settings of a letter set that is gone: the letters, their ring order and the tapped letters.</summary>
    internal static (string, string)[] clearedLetters =>
        new[] { ("letters", "none"), ("howmanyletters", PrefManager.intValue(0)), ("ringorder", ""), ("placed", "") };

    /// <summary>The ring order a paid shuffle left, one letter a place ('a' for position 0); null when unshuffled or not a permutation of the ring.</summary>
    private static int[]? savedRingOrder()
    {
        string saved = PrefManager.getPrefString("ringorder", "");
        int n = howmanyLettersInEclips;
        if (saved.Length != n)
        {
            return null;
        }
        int[] order = saved.Select(c => c - 'a').ToArray();
        if (order.Any(p => p < 0 || p >= n) || order.Distinct().Count() != n)
        {
            Engine.log.Write($"saved ring order \"{saved}\" does not fit a ring of {n}: the ring stands unshuffled");
            return null;
        }
        return order;
    }

    private static void saveRingOrder()
    {
        Span<char> order = stackalloc char[howmanyLettersInEclips];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = (char)('a' + newPlaces[i]);
        }
        PrefManager.setPrefString("ringorder", order);
    }

    /// <summary>Keeps the tapped letters, the ring place of each slot's letter ('a' for place 0, '-' for none or a revealed letter).</summary>
    public static void savePlaced()
    {
        if (onlineMode)
        {
            return;
        }
        Span<char> placed = stackalloc char[answer.Length];
        for (int i = 0; i < placed.Length; i++)
        {
            int place = selectedLetterTable[i];
            placed[i] = place >= 0 && !hintLetters[i] && genLetters[i].activeSelf ? (char)('a' + place) : '-';
        }
        // A tap is no payment: its save does not wait for the disk, and the store keeps the letters in a buffer of its own.
        if (!PrefManager.prefStringEquals("placed", placed))
        {
            PrefManager.setPrefStringSoon("placed", placed);
        }
    }

    /// <summary>Puts the saved tapped letters back, silently; a saved place that is taken or off the ring is skipped.</summary>
    private static void loadPlaced()
    {
        string saved = PrefManager.getPrefString("placed", "");
        for (int i = 0; i < answer.Length && i < saved.Length; i++)
        {
            int place = saved[i] - 'a';
            if (saved[i] != '-' && place >= 0 && place < howmanyLettersInEclips)
            {
                letterClick.restoreLetter(place, i);
            }
        }
    }

    /// <summary>
    /// Discards a saved letter set (and the saved hints with it) that cannot spell the current answer: one that lacks a
    /// letter, holds a repeated letter fewer times than the answer, or does not agree with its own stored count.
    /// </summary>
    public static void checkAnswerAndSavedLetters()
    {
        int saved = PrefManager.getPrefInt("howmanyletters", 0);
        if (saved == 0)
        {
            return;
        }
        loadLetters();
        if (!canSpell(puzzleLetters, howmanyLettersInEclips, answer))
        {
            Engine.log.Write($"saved letter set \"{new string(puzzleLetters)}\" ({saved}) cannot spell the answer: drawing a new one");
            clearLetters();
            clearHints();
        }
    }

    /// <summary>Whether the first <paramref name="count"/> letters hold every letter of <paramref name="word"/> as often as it needs.</summary>
    internal static bool canSpell(char[] letters, int count, string word)
    {
        if (count != letters.Length || count < word.Length || count > NUMBER_OF_LETTERS)
        {
            return false;
        }
        foreach (char c in word)
        {
            int have = 0;
            int need = 0;
            foreach (char l in letters)
            {
                have += l == c ? 1 : 0;
            }
            foreach (char w in word)
            {
                need += w == c ? 1 : 0;
            }
            if (have < need)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Shows the next puzzle, whose progress the solve stored; after the last one the bank starts over from the first.</summary>
    public static void jumpNextPuzzle()
    {
        int p = currentPuzzle.add(1);
        if (p >= puzzleCount)
        {
            Engine.log.Write($"all {puzzleCount} puzzles solved: starting over from the first");
            p = currentPuzzle.set(0);
            UIMessage.showMessage("Tebrikler!\n\nBütün Bulmacaları\nÇözdünüz\n\nŞimdi Baştan Başlıyoruz");
        }
        loadPuzzle(p);
    }
}
