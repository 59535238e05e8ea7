using Halka.Platform;

namespace Halka;

public static partial class Game
{
    private const string FONT = "abaku";

    // The buttons the physical keyboard presses, made by init.
    private static SceneObject eraserButton = null!;
    private static SceneObject backButton = null!;
    private static SceneObject retreatArea = null!;

    /// <summary>"Süre Doldu", over the ring while a question that nobody answered in time pauses; made by init.</summary>
    public static SceneObject timeUpText = null!;

    /// <summary>
    /// How far a corner button of width <paramref name="width"/> at the side of the screen, its top at
    /// <paramref name="top"/>, must move down so that its inner top corner keeps clear of the ring's rim: nothing
    /// where it is clear already. On tall screens the ring reaches closer to the sides.
    /// </summary>
    private static float belowRing(float width, float top)
    {
        float cy = eclipsTop + eclipsHeight / 2;
        float across = (500 - width) / (eclipsWidth / 2);
        if (across >= 1)
        {
            return 0;
        }
        float rim = cy + eclipsHeight / 2 * MathF.Sqrt(1 - across * across);
        return Math.Max(0, rim + RING_GAP - top);
    }

    /// <summary>The room left between the ring's rim and a button beside it, in virtual units.</summary>
    private const float RING_GAP = 10;

    /// <summary>Builds the board under <paramref name="canvas"/> as a hidden group and loads the current puzzle into it.</summary>
    public static void init(SceneObject canvas)
    {
        float a = Positioner.getScaledYX();
        eclipsTop = 450;
        eclipsHeight = 910 - eclipsTop;
        eclipsWidth = eclipsHeight * a;
        if (eclipsWidth > 850)
        {
            eclipsWidth = 850;
            eclipsHeight = 850 / a;
        }
        eclipsLeft = 500 - eclipsWidth / 2;
        float E = eclipsTop;
        float H = eclipsHeight;
        float W = eclipsWidth;
        float B = E + H;

        gameGroup = Positioner.Image(canvas, "empty", 1000, 1000, 0, 0);
        gameGroup.SetActive(false);
        Positioner.Image(gameGroup, "back", 1000 * a, 1000, 500 - 500 * a, 0);
        float wl = 290 * a * UIResources.getSpriteRatio("questionleft");
        float wr = 290 * a * UIResources.getSpriteRatio("questionright");
        Positioner.Image(gameGroup, "questionleft", wl, 290, 0, 70);
        Positioner.Image(gameGroup, "questionright", wr, 290, 1000 - wr, 70);
        Positioner.Image(gameGroup, "questionbar", 1000 - wl - wr, 290, wl, 70);
        // Centred on the card's face, which sits below the middle of its picture (the picture holds the card's shadow).
        question = LargeText.register(Label(gameGroup, "", 800, 190, 100, 120, 35, Anchor.MiddleCenter, Color.black), 35);
        ByGlyphs(question);
        Positioner.Image(gameGroup, "elips", W, H, eclipsLeft, E);
        buildSwipeLine();

        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            eclipseLetterBacks[i] = Positioner.Image(gameGroup, "gen", 100, 100, 0, 0);
            eclipseLetterBacks[i].SetActive(false);
        }
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            eclipseLetters[i] = Label(gameGroup, "A", 100, 100, 0, 0, 150, Anchor.MiddleCenter, Color.black);
            ByGlyphs(eclipseLetters[i]);
        }
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            eclipseLetterSelects[i] = Positioner.Image(gameGroup, UIResources.getSprite("empty"), 100, 100, 0, 0, onLetterClick, i);
            eclipseLetterSelects[i].SetActive(false);
        }
        outlineRingLetters();
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            gens[i] = Positioner.Image(gameGroup, "gen", 100, 100, 0, 0);
            genLetters[i] = Label(gameGroup, "", 100, 100, 0, 0, 150, Anchor.MiddleCenter, Color.black);
            ByGlyphs(genLetters[i]);
            gens[i].SetActive(false);
            genLetters[i].SetActive(false);
        }

        topMenuGroup = Positioner.Image(gameGroup, "empty", 0, 0, 0, 0);
        onlineMenuGroup = Positioner.Image(gameGroup, "empty", 0, 0, 0, 0);
        float low = B - 100 + belowRing(80 * a, B - 100);
        giftButton = Positioner.Image(topMenuGroup, UIResources.getSprite("video"), 80 * a, 80, 0, low, onVideo);
        Label(topMenuGroup, "HEDİYE HARF", 100 * a, 30, 8, low + 80, 30, Anchor.UpperLeft, Color.white);
        Positioner.Image(onlineMenuGroup, UIResources.getSprite("retreat"), 80 * a, 80, 0, low);
        Label(onlineMenuGroup, "TERK ET", 100 * a, 30, 8, low + 80, 30, Anchor.UpperLeft, Color.white);
        float n = Math.Min(50 * a * UIResources.getSpriteRatio("nameback"), 400);
        Positioner.Image(onlineMenuGroup, "nameback", n, 50, 20, 10);
        myNameText = Label(onlineMenuGroup, "", 0.7f * n, 30, 20 + 0.05f * n, 20, 30, Anchor.MiddleLeft, Color.white);
        myScoreText = Label(onlineMenuGroup, "0", 0.2f * n, 30, 20 + 0.75f * n, 20, 30, Anchor.MiddleRight, Color.white);
        Positioner.Image(onlineMenuGroup, "nameback", n, 50, 980 - n, 10);
        opponentNameText = Label(onlineMenuGroup, "", 0.7f * n, 30, 980 - 0.75f * n, 20, 30, Anchor.MiddleRight, Color.white);
        opponentScoreText = Label(onlineMenuGroup, "0", 0.2f * n, 30, 980 - 0.95f * n, 20, 30, Anchor.MiddleLeft, Color.white);
        initDuelNotes(a, n);

        hintButton = Positioner.Image(gameGroup, UIResources.getSprite("hint"), 80 * a, 80, 1000 - 80 * a, low, onHint);
        Label(gameGroup, "100", 100 * a, 20, 985 - 120 * a, low + 80, 20, Anchor.MiddleRight, Color.white);
        Positioner.Image(gameGroup, "gold", 20 * a, 20, 990 - 20 * a, low + 80);
        eraserButton = Positioner.Image(gameGroup, UIResources.getSprite("eraser"), 80 * a, 80, 1000 - 80 * a, E + 20, onEraser);
        shuffleButton = Positioner.Image(gameGroup, UIResources.getSprite("shuffle"), 80 * a, 80, 0, E + 20, onPaidShuffle);
        SceneObject shufflePrice = Label(gameGroup, "20", 100 * a, 20, 20, E, 20, Anchor.MiddleLeft, Color.white);
        float t = Positioner.getTextWidth(shufflePrice);
        Positioner.Image(gameGroup, "gold", 20 * a, 20, t + 25, E);

        tickImage = CentreSign("tick");
        crossImage = CentreSign("questionno");
        onlineTickImage = CentreSign("questionyes");
        paintSigns();
        serverImage = CentreSign("server");
        wifiImage = CentreSign("wifi");
        timeUpText = Label(gameGroup, "Süre Doldu", 0.44f * eclipsWidth, 80, 500 - 0.22f * eclipsWidth, eclipsTop + 0.42f * eclipsHeight, 80,
            Anchor.MiddleCenter, Color.white);
        timeUpText.SetActive(false);

        Positioner.Image(topMenuGroup, "buttonback", 300, 50, 350, 5);
        currentPuzzleText = Label(topMenuGroup, "", 300, 40, 350, 10, 30, Anchor.MiddleCenter, Color.white);
        backButton = Positioner.Image(topMenuGroup, UIResources.getSprite("buttonback"), 250, 50, 0, 5, onBack);
        float w = 30 * a * UIResources.getSpriteRatio("backbutton");
        SceneObject arrow = Positioner.Image(topMenuGroup, "backbutton", w, 30, 125 - w / 2, 12);
        Positioner.setTouchable(arrow, false);
        Positioner.Image(topMenuGroup, "buttonback", 250, 50, 750, 5);
        goldHeight = 30;
        goldWidth = 30 * a;
        for (int i = 0; i < golds.Length; i++)
        {
            golds[i] = Positioner.Image(gameGroup, "gold", goldWidth, goldHeight, 0, 0);
            golds[i].SetActive(false);
        }
        Positioner.Image(topMenuGroup, "gold", goldWidth, goldHeight, 990 - goldWidth, 15);
        ReportBox.addFlag(topMenuGroup);
        goldCounter = Label(topMenuGroup, "", 250, goldHeight, 740 - goldWidth, 15, 30, Anchor.MiddleRight, Color.white);
        updateGold();

        selectEclipse = Positioner.Image(gameGroup, "empty", 1000, 1000, 0, 0);
        selectEclipse.SetActive(false);
        selectEclipse.AddComponent(new LetterClick());
        // Above the lock of an answered or decided question, so the duel can be left in every state of the board.
        retreatArea = Positioner.Image(gameGroup, UIResources.getSprite("empty"), 80 * a, 80, 0, low, onRetreat);
        retreatArea.SetActive(false);
        disableImage = Positioner.Image(gameGroup, "empty", 1000, 1000, 0, 0);

        loadPuzzle(currentPuzzle.get());
        UITimer.startTimer(gameGroup, 1, 1, onSecondTick);
        canvas.scene.KeyboardInput += onKey;
        canvas.scene.PointerInput += onSwipe;
    }

    /// <summary>Free: takes back the last letter placed by a tap, then shows the revealed letters again.</summary>
    public static void onEraser()
    {
        letterClick.removeLastSelected();
        showHints();
        savePlaced();
    }

    public static void onPaidShuffle()
    {
        if (Pref.getGold() < SHUFFLE_PRICE)
        {
            UIMessage.showMessage(NOT_ENOUGH_GOLD);
            return;
        }
        onShuffle();
        Statistics.count(Statistics.SHUFFLES);
        Pref.addGold(-SHUFFLE_PRICE);
        Init.playGold();
        updateGold();
    }

    /// <summary>Once a second while the board is shown: in a duel, bonus letters come after 13, 20 and 30 s on a question.</summary>
    private static void onSecondTick()
    {
        if (!onlineMode)
        {
            return;
        }
        giveBonusHintTimer++;
        if ((giveBonusHintTimer >= 13 && onlineHintCounter == 0) || (giveBonusHintTimer >= 20 && onlineHintCounter <= 1)
            || (giveBonusHintTimer >= 30 && onlineHintCounter <= 2))
        {
            onlineHint();
        }
    }

    private static SceneObject CentreSign(string sprite)
    {
        SceneObject sign = Positioner.Image(gameGroup, sprite, 0.3f * eclipsWidth, 0.3f * eclipsHeight, 500 - 0.15f * eclipsWidth,
            eclipsTop + 0.35f * eclipsHeight);
        sign.SetActive(false);
        return sign;
    }

    private static SceneObject Label(SceneObject canvas, string text, float width, float height, float left, float top, float size, Anchor align,
        Color color) =>
        Positioner.Label(canvas, FONT, text, width, height, left, top, size, align, color, true);

    private static void ByGlyphs(SceneObject label) => label.RequireComponent<LabelComponent>().alignByGlyphs = true;
}
