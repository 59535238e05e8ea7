using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// What the duel board tells the player beyond the race itself: the gold between the name plates, why a paid letter
/// was refused, an opponent whose connection is gone with the seconds it has left to come back, and the earliest
/// moment the server takes an answer, so that a quick answer is repeated then rather than a whole second later.
/// </summary>
public static partial class Game
{
    /// <summary>The soonest the server takes an answer: this after the question opened, and FLOOR_PER_LETTER a letter.</summary>
    public const float FLOOR_START = 0.5f;
    public const float FLOOR_PER_LETTER = 0.2f;

    /// <summary>How long after the floor the early answer is repeated, for the way to the server and its clock.</summary>
    public const float FLOOR_MARGIN = 0.15f;

    public const string OPPONENT_GONE = "Rakip Bağlantısı Koptu";

    // Made by initDuelNotes from init, in the duel bar.
    public static SceneObject duelGoldCounter = null!;
    public static SceneObject opponentGonePlate = null!;
    public static SceneObject opponentGoneText = null!;

    // Null while no opponent is away / no question is open.
    private static UITimer? opponentGoneTimer;
    private static UITimer? floorTimer;
    private static int opponentGoneSeconds;

    private static void initDuelNotes(float a, float nameWidth)
    {
        float gap = 1000 - 2 * (20 + nameWidth);
        float plate = Math.Min(gap - 10, 170);
        Positioner.Image(onlineMenuGroup, "buttonback", plate, 50, 500 - plate / 2, 10);
        // A small coin leaves the number room where the name plates leave little between them (tall screens).
        Positioner.Image(onlineMenuGroup, "gold", 26 * a, 26, 500 + plate / 2 - 5 - 26 * a, 22);
        duelGoldCounter = Label(onlineMenuGroup, "", plate - 15 - 26 * a, 30, 500 - plate / 2 + 5, 20, 30, Anchor.MiddleRight, Color.white);
        // On a plate in the ring's empty middle, clear of the letters the player may still tap.
        opponentGonePlate = Positioner.Image(onlineMenuGroup, UIResources.getSprite("buttonback"), 0.56f * eclipsWidth, 0.2f * eclipsHeight,
            500 - 0.28f * eclipsWidth, eclipsTop + 0.4f * eclipsHeight);
        Positioner.setTouchable(opponentGonePlate, false);
        opponentGoneText = Label(opponentGonePlate, "", 0.5f * eclipsWidth, 0.16f * eclipsHeight, 500 - 0.25f * eclipsWidth,
            eclipsTop + 0.42f * eclipsHeight, 36, Anchor.MiddleCenter, new Color(1, 0.85f, 0.2f, 1));
        opponentGonePlate.SetActive(false);
    }

    private static void updateDuelGold() =>
        Positioner.setText(duelGoldCounter, Pref.getGold().ToString(CultureInfo.InvariantCulture));

    /// <summary>Why the duel's paid letter cannot be given now; null when it can.</summary>
    private static string? onlineHintRefusal()
    {
        if (Pref.getGold() < HINT_PRICE)
        {
            return "Yeterli Altınınız Yok";
        }
        if (onlineHintCounter >= 3 || onlineHintCounter >= answer.Length)
        {
            return "Bu Soruda En Fazla 3 Harf Alınır";
        }
        for (int i = onlineHintCounter; i < answer.Length; i++)
        {
            if (genLetters[i].activeSelf)
            {
                return "Önce Yerleştirdiğiniz Harfleri Silin";
            }
        }
        return null;
    }

    /// <summary>The server says the opponent's connection is gone, with the whole seconds it has left to come back.</summary>
    public static void opponentGone(string[] fields)
    {
        if (!onlineMode || !duelRunning || fields.Length < 2
            || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int seconds))
        {
            return;
        }
        opponentGoneSeconds = Math.Min(seconds, 600);
        showOpponentGone();
        opponentGoneTimer?.stopTimer();
        opponentGoneTimer = UITimer.startTimer(gameGroup, 1, 1, () =>
        {
            opponentGoneSeconds = Math.Max(0, opponentGoneSeconds - 1);
            showOpponentGone();
        });
    }

    /// <summary>The opponent is back (or the race went on without it): the notice goes.</summary>
    public static void opponentBack()
    {
        opponentGoneTimer?.stopTimer();
        opponentGoneTimer = null;
        opponentGonePlate.SetActive(false);
    }

    private static readonly SecondsTexts opponentGoneTexts =
        new(600, seconds => OPPONENT_GONE + "\n" + seconds.ToString(CultureInfo.InvariantCulture) + " sn");

    private static void showOpponentGone()
    {
        Positioner.setText(opponentGoneText, opponentGoneTexts.get(opponentGoneSeconds));
        opponentGonePlate.SetActive(true);
    }

    /// <summary>A question opens: the board notes when the server will first take its answer.</summary>
    private static void startFloor()
    {
        floorTimer?.stopTimer();
        floorTimer = UITimer.startTimer(gameGroup, FLOOR_START + FLOOR_PER_LETTER * answer.Length + FLOOR_MARGIN, 0, () => { });
    }

    /// <summary>When to repeat an answer just given: once the floor has passed, if it has not yet, else in a second.</summary>
    private static float firstRepeat() => floorTimer is { isRemoved: false, timerValue: > 0 } ? floorTimer.timerValue : 1;

    private static void endDuelNotes()
    {
        opponentBack();
        floorTimer?.stopTimer();
        floorTimer = null;
    }
}
