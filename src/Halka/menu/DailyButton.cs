using Halka.Platform;

namespace Halka;

/// <summary>
/// The main menu's third button, "GÜNÜN BULMACASI", near the bottom of the menu below share and like, with the streak
/// under it. Made once by <see cref="create"/> from the menu's build; the streak line is refreshed whenever it may change.
/// </summary>
public static class DailyButton
{
    // Made by create, from MainMenu.init.
    public static SceneObject button = null!;
    public static SceneObject streakText = null!;

    public static void create(SceneObject menu, float r)
    {
        float h = 90;
        float w = Math.Min(h * r * UIResources.getSpriteRatio("daily"), 900);
        button = Positioner.Image(menu, UIResources.getSprite("daily"), w, h, 500 - w / 2, 840, DailyPuzzle.open);
        streakText = Positioner.Label(menu, "abaku", "", 800, 36, 100, 936, 28, Anchor.MiddleCenter, Color.white, true);
        refresh();
    }

    /// <summary>"Seri: 7 Gün · En İyi: 9" while there is a streak or a best one, else nothing.</summary>
    public static void refresh()
    {
        int streak = DailyPuzzle.currentStreak(DailyCalendar.today());
        int best = DailyPuzzle.bestStreak();
        Positioner.setText(streakText, best > 0 ? $"Seri: {streak} Gün · En İyi: {best}" : "");
    }
}
