using Halka.Platform;

namespace Halka;

/// <summary>
/// Whether the game moves less ("Az Hareket"): the player's switch once touched, else the desktop's wish. Read as each
/// effect starts, so a change of either acts from the next effect on.
/// </summary>
public static class Motion
{
    /// <summary>How long a fade lasts that stands in for a bounce, a shake or a flight.</summary>
    public const float FADE = 0.2f;

    /// <summary>Without a preference store (a tween run on its own) only the desktop's wish counts.</summary>
    public static bool reduced => (Engine.preferences == null ? null : Pref.getReducedMotion()) ?? Engine.desktopLook.reducedMotion ?? false;

    /// <summary>
    /// A shown widget appears: it bounces up from nothing, or with less motion fades in at its size. A widget popped in
    /// again and again (a slot's letter) reuses its tween once the last one is done.
    /// </summary>
    public static void popIn(SceneObject widget, float duration, Action<SceneObject, int>? action = null)
    {
        if (reduced)
        {
            UIScaler.setScale(widget, 1);
            UIFader.fadeInReusing(widget, Math.Min(duration, FADE), action, 0);
            return;
        }
        UIScaler.setScale(widget, 0);
        UIScaler.startScaleReusing(widget, 1, 1, duration, action, 0, Interpolation.bounceOut);
    }
}
