using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The statistics panel ("İstatistikler"), opened by its button in the settings panel: the player's record, one line
/// each, read from the store each time it opens. Built once, hidden, by <see cref="init"/> above the menus and below
/// the message box; the ✗ or Escape closes it.
/// </summary>
public static class StatsPanel
{
    private const string FONT = "abaku";
    private const float TOP = 140;
    private const float ROW = 44;

    private static readonly string[] NAMES =
    {
        "Çözülen Bulmaca", "Alınan İpucu", "Alınan Karıştırma", "Hediye Harf", "Kazanılan Altın", "Harcanan Altın",
        "Oynanan Düello", "Kazanılan Düello", "Kaybedilen Düello", "Terk Edilen Düello", "Günlük Seri", "En İyi Seri",
        "En Uzun Cevap",
    };

    // Made by init before the panel can open.
    public static SceneObject group = null!;
    public static SceneObject closeButton = null!;
    public static SceneObject[] values = new SceneObject[NAMES.Length];

    public static void init(SceneObject canvas)
    {
        float s = Positioner.getScaledYX();
        group = Positioner.Image(canvas, "empty", 1000, 1000, 0, 0);
        Positioner.Image(group, "statspanel", 900, 810, 50, TOP - 20);
        Positioner.Label(group, FONT, "İstatistikler", 800, 60, 100, TOP, 45, Anchor.MiddleCenter, Color.white, true);
        for (int i = 0; i < NAMES.Length; i++)
        {
            float top = TOP + 80 + i * ROW;
            Positioner.Label(group, FONT, NAMES[i], 520, ROW * 0.8f, 110, top, 30, Anchor.MiddleLeft, Color.white, true);
            values[i] = Positioner.Label(group, FONT, "", 250, ROW * 0.8f, 640, top, 30, Anchor.MiddleRight, Color.white, true);
        }
        float h = 80;
        float w = h * s * UIResources.getSpriteRatio("infobuttoncross");
        closeButton = Positioner.Image(group, UIResources.getSprite("infobuttoncross"), w, h, 500 - w / 2, TOP + 80 + NAMES.Length * ROW + 10, close);
        group.SetActive(false);
        canvas.scene.KeyboardInput += onKey;
    }

    /// <summary>The settings panel's third button, below the music switch.</summary>
    public static SceneObject settingsButton(SceneObject settingsMenu, float r) =>
        Positioner.Image(settingsMenu, UIResources.getSprite("statsbutton"), 60 * r, 60, 980 - 60 * r, 250, open);

    public static void open()
    {
        int today = DailyCalendar.today();
        int[] shown =
        {
            Statistics.get(Statistics.SOLVED), Statistics.get(Statistics.HINTS), Statistics.get(Statistics.SHUFFLES),
            Statistics.get(Statistics.GIFTS), Statistics.get(Statistics.GOLD_EARNED), Statistics.get(Statistics.GOLD_SPENT),
            Statistics.get(Statistics.DUELS), Statistics.get(Statistics.DUELS_WON), Statistics.get(Statistics.DUELS_LOST),
            Statistics.get(Statistics.DUELS_RETREATED), DailyPuzzle.currentStreak(today), DailyPuzzle.bestStreak(),
            Statistics.get(Statistics.LONGEST),
        };
        for (int i = 0; i < shown.Length; i++)
        {
            string number = shown[i].ToString(CultureInfo.InvariantCulture);
            Positioner.setText(values[i], i is 10 or 11 ? number + " Gün" : i == 12 ? number + " Harf" : number);
        }
        group.SetActive(true);
        Motion.popIn(group, 0.3f);
    }

    public static void close() => group.SetActive(false);

    /// <summary>The value shown on the line named <paramref name="name"/>, for tests and tools.</summary>
    public static string? valueOf(string name) => Positioner.getText(values[Array.IndexOf(NAMES, name)]);

    private static void onKey(InputEvent e)
    {
        if (e.kind == InputKind.Key && e.key == "Escape" && group.activeSelf && !UIMessage.isShown)
        {
            close();
        }
    }
}
