using Halka.Platform;

namespace Halka;

/// <summary>A short note on a plate near the bottom of a screen: pops in, stays a moment, fades away. It takes no touches.</summary>
public static class UIToast
{
    private const float STAY = 1.6f;

    // Made on the first show, and again when a show comes on another screen.
    private static SceneObject? plate;
    private static SceneObject? text;

    public static void show(SceneObject canvas, string message)
    {
        if (plate == null || text == null || plate.parent != canvas)
        {
            plate?.Destroy();
            plate = Positioner.Image(canvas, UIResources.getSprite("buttonback"), 700, 70, 150, 880);
            text = LargeText.register(Positioner.Label(plate, "abaku", "", 640, 44, 180, 893, 30, Anchor.MiddleCenter, Color.white, true), 30);
            Positioner.setTouchable(plate, false);
        }
        foreach (Component c in plate.components)
        {
            if (c is UITimer or UIFader or UIScaler)
            {
                c.Remove();
            }
        }
        Positioner.setText(text, message);
        plate.SetActive(true);
        UIFader.setAlpha(plate, 1);
        Motion.popIn(plate, 0.3f);
        SceneObject shown = plate;
        UITimer.startTimer(shown, STAY, 0, () => UIFader.fadeOut(shown, 0.4f, (_, _) => shown.SetActive(false), 0));
    }

    /// <summary>The note's text while it is shown, null otherwise.</summary>
    public static string? shownText => plate != null && text != null && plate.activeSelf ? Positioner.getText(text) : null;
}
