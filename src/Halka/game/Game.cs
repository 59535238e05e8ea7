using Halka.Platform;

namespace Halka;

/// <summary>
/// The puzzle board: one screen, built once by <see cref="init"/> and kept for the whole run, on which single-player
/// puzzles and the duel are played. All board state lives in these static fields; the other files of this class
/// lay out puzzles, select letters, check answers and give hints.
/// </summary>
public static partial class Game
{
    public const int NUMBER_OF_LETTERS = 14;
    public const int NUMBER_OF_QUESTIONS = DuelRules.Questions;

    // The board's group and widgets are made by init before the board is first shown.
    public static SceneObject gameGroup = null!;
    public static float eclipsWidth;
    public static float eclipsHeight;
    public static float eclipsLeft;
    public static float eclipsTop;
    public static float letterHeight;
    public static float letterWidth;
    public static float goldWidth;
    public static float goldHeight;

    public static SceneObject[] eclipseLetters = new SceneObject[NUMBER_OF_LETTERS];
    public static SceneObject[] eclipseLetterBacks = new SceneObject[NUMBER_OF_LETTERS];
    public static SceneObject[] eclipseLetterSelects = new SceneObject[NUMBER_OF_LETTERS];
    public static SceneObject[] gens = new SceneObject[NUMBER_OF_LETTERS];
    public static SceneObject[] genLetters = new SceneObject[NUMBER_OF_LETTERS];
    public static bool[] charSelected = new bool[NUMBER_OF_LETTERS];
    public static int[] selectedLetterTable = NewSelectedLetterTable();

    // Made by init, as the group is.
    public static SceneObject question = null!;
    public static SceneObject currentPuzzleText = null!;
    public static SceneObject selectEclipse = null!;
    public static SceneObject disableImage = null!;
    public static SceneObject tickImage = null!;
    public static SceneObject crossImage = null!;
    public static SceneObject onlineTickImage = null!;
    public static SceneObject serverImage = null!;
    public static SceneObject wifiImage = null!;
    public static SceneObject topMenuGroup = null!;
    public static SceneObject onlineMenuGroup = null!;
    public static SceneObject goldCounter = null!;
    public static SceneObject giftButton = null!;
    public static SceneObject myNameText = null!;
    public static SceneObject opponentNameText = null!;
    public static SceneObject myScoreText = null!;
    public static SceneObject opponentScoreText = null!;
    public static SceneObject[] golds = new SceneObject[NUMBER_OF_LETTERS * 2];

    public static float[] genX = new float[NUMBER_OF_LETTERS];
    public static float[] genY = new float[NUMBER_OF_LETTERS];
    public static string answer = "";
    public static char[] puzzleLetters = new char[NUMBER_OF_LETTERS];
    public static int howmanyLettersInEclips;
    public static bool[] hintLetters = new bool[NUMBER_OF_LETTERS];
    public static int[] newPlaces = new int[NUMBER_OF_LETTERS];

    public static MyInt currentPuzzle = new(StoredProgress());
    public static MyInt secretValue = new(2000);

    public const string turkish = "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ";

    /// <summary>Tile size factor by the number of places in use.</summary>
    public static readonly float[] letterMultiplier = { 0, 0, 0, 1.3f, 1.2f, 1.1f, 1.1f, 1.1f, 1.0f, 0.9f, 0.9f, 0.8f, 0.8f, 0.7f, 0.7f };

    /// <summary>Least and greatest number of decoys, by answer length.</summary>
    public static readonly int[] minAdditionLetterNumber = { 0, 0, 0, 3, 4, 4, 4, 3, 2, 2, 1, 0, 0, 0, 0 };
    public static readonly int[] maxAdditionLetterNumber = { 0, 0, 0, 4, 5, 5, 5, 5, 4, 3, 2, 1, 0, 0, 0 };

    public static bool onlineMode;
    public static string[] questions = new string[NUMBER_OF_QUESTIONS];
    public static string[] answers = new string[NUMBER_OF_QUESTIONS];
    public static string[] serverLetters = new string[NUMBER_OF_QUESTIONS];
    public static int currentQuestion;
    public static int myScore;
    public static int opponentScore;
    public static bool beatState;
    public static bool resultReceived;
    public static bool answered;
    public static int giveBonusHintTimer;
    public static int onlineHintCounter;

    /// <summary>The number of puzzles in the bank.</summary>
    public static int puzzleCount => Puzzles.puzzles.GetLength(0);

    /// <summary>The selection component on <see cref="selectEclipse"/>, which every selection goes through.</summary>
    public static LetterClick letterClick => selectEclipse.RequireComponent<LetterClick>();

    private static int[] NewSelectedLetterTable()
    {
        var table = new int[NUMBER_OF_LETTERS + 2];
        Array.Fill(table, -1);
        return table;
    }

    /// <summary>The stored progress, or the first puzzle when the settings hold one the bank does not have.</summary>
    private static int StoredProgress()
    {
        int stored = Pref.getCurrentPuzzle();
        if (stored >= 0 && stored < puzzleCount)
        {
            return stored;
        }
        Engine.log.Write($"stored progress {stored} is outside 0..{puzzleCount - 1}: starting again from the first puzzle");
        Pref.setCurrentPuzzle(0);
        return 0;
    }
}
