using Halka.Platform;

namespace Halka;

/// <summary>
/// Reporting a question: the board's small flag (single player and the daily puzzle) opens a box of three reasons;
/// a reason queues the report of the puzzle on the board and closes the box, the ✗ or Escape closes it unsent. Built
/// once, hidden, by <see cref="init"/> above the screens and below the message box.
/// </summary>
public static class ReportBox
{
    private const string FONT = "abaku";

    public static readonly string[] REASONS = { "Cevap Yanlış", "Başka Cevap da Olur", "Yazım Hatası" };

    // Made by addFlag (from the board's build) and init, before the board first shows.
    public static SceneObject flag = null!;
    public static SceneObject group = null!;
    public static SceneObject closeButton = null!;
    public static SceneObject[] reasonButtons = new SceneObject[REASONS.Length];

    /// <summary>The flag, in the lower right corner of the question's plate; <paramref name="bar"/> hides in a duel.</summary>
    public static void addFlag(SceneObject bar)
    {
        float a = Positioner.getScaledYX();
        flag = Positioner.Image(bar, UIResources.getSprite("reportbutton"), 48 * a, 48, 960 - 48 * a, 290, open);
    }

    public static void init(SceneObject canvas)
    {
        float s = Positioner.getScaledYX();
        group = Positioner.Image(canvas, "empty", 1000, 1000, 0, 0);
        Positioner.Image(group, "reportpanel", 860, 480, 70, 260);
        Positioner.Label(group, FONT, "Bu Soruyu Bildir", 760, 60, 120, 285, 42, Anchor.MiddleCenter, Color.white, true);
        for (int i = 0; i < REASONS.Length; i++)
        {
            float top = 370 + i * 95;
            reasonButtons[i] = Positioner.Image(group, UIResources.getSprite("reasonbutton"), 660, 80, 170, top, onReason, i + 1);
            SceneObject text = Positioner.Label(group, FONT, REASONS[i], 600, 50, 200, top + 15, 30, Anchor.MiddleCenter, Color.white, true);
            Positioner.setTouchable(text, false);
        }
        float h = 70;
        float w = h * s * UIResources.getSpriteRatio("infobuttoncross");
        closeButton = Positioner.Image(group, UIResources.getSprite("infobuttoncross"), w, h, 500 - w / 2, 655, close);
        group.SetActive(false);
        canvas.scene.KeyboardInput += onKey;
    }

    public static bool isOpen => group.activeSelf;

    public static void open()
    {
        group.SetActive(true);
        Motion.popIn(group, 0.3f);
    }

    public static void close() => group.SetActive(false);

    /// <summary>The 1-based line of the puzzle on the board in the puzzle table.</summary>
    public static int puzzleLine() =>
        (DailyPuzzle.active ? DailyCalendar.puzzleOf(DailyPuzzle.day, Game.puzzleCount) : Game.currentPuzzle.get()) + 1;

    private static void onReason(SceneObject obj, int reason)
    {
        close();
        bool queued = ReportQueue.add(puzzleLine(), reason);
        UIToast.show(Game.gameGroup, queued ? "Bildiriminiz İçin Teşekkürler" : "Bu Soruyu Zaten Bildirdiniz");
        if (queued)
        {
            ReportSender.flush();
        }
    }

    private static void onKey(InputEvent e)
    {
        if (e.kind == InputKind.Key && e.key == "Escape" && group.activeSelf && !UIMessage.isShown)
        {
            close();
        }
    }
}
