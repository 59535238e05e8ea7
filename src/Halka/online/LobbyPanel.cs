using Halka.Platform;

namespace Halka;

/// <summary>
/// What the lobby's three panels (Sıralama, Arkadaşınla Oyna, Geçmiş) share: a card over the lobby below its top
/// bar, so the back arrow (and Escape, which presses it) stays the way back, a title, a ✗, buttons in the game's look,
/// and which panel is open. At most one is open; the lobby's back arrow closes it before it leaves the lobby.
/// </summary>
public static class LobbyPanel
{
    public const string FONT = "abaku";
    public static readonly Color Yellow = new(1, 0.85f, 0.2f, 1);
    public static readonly Color Dim = new(1, 1, 1, 0.55f);

    /// <summary>The open panel's group and what closing it does; null while none is open.</summary>
    private static SceneObject? openGroup;
    private static Action? onClose;

    public static bool isOpen => openGroup != null && openGroup.activeSelf;

    /// <summary>The panel's group under <paramref name="canvas"/>: a blocker below the top bar, the card, the title and the ✗.</summary>
    public static SceneObject make(SceneObject canvas, string title, Action close)
    {
        float a = Positioner.getScaledYX();
        SceneObject group = Positioner.Image(canvas, "empty", 1000, 1000, 0, 0);
        Positioner.setImageVisible(group, false);
        Positioner.Image(group, "empty", 1000, 940, 0, 60);
        Positioner.Image(group, "statspanel", 940, 900, 30, 80);
        Label(group, title, 640, 60, 180, 100, 45, Anchor.MiddleCenter);
        float h = 60;
        float w = h * a * UIResources.getSpriteRatio("infobuttoncross");
        Positioner.Image(group, UIResources.getSprite("infobuttoncross"), w, h, 950 - w, 100, close);
        group.SetActive(false);
        return group;
    }

    /// <summary>Shows <paramref name="group"/> over the lobby; <paramref name="close"/> is what the way back does while it is open.</summary>
    public static void show(SceneObject group, Action close)
    {
        openGroup?.SetActive(false);
        openGroup = group;
        onClose = close;
        group.SetActive(true);
        Motion.popIn(group, 0.3f);
    }

    public static void hide(SceneObject group)
    {
        group.SetActive(false);
        if (ReferenceEquals(openGroup, group))
        {
            openGroup = null;
            onClose = null;
        }
    }

    /// <summary>The way back with a panel open: the panel's own close. False when none is open.</summary>
    public static bool closeOpen()
    {
        if (!isOpen || onClose == null)
        {
            return false;
        }
        onClose();
        return true;
    }

    /// <summary>A duel starts: every panel gives way to the board, without the closes' messages.</summary>
    public static void hideAll()
    {
        if (openGroup != null)
        {
            hide(openGroup);
        }
    }

    /// <summary>A button in the game's look with its text on it; the text takes no touches, so the button does.</summary>
    public static SceneObject Button(SceneObject canvas, string text, float width, float height, float left, float top, Action action)
    {
        SceneObject button = Positioner.Image(canvas, UIResources.getSprite("reasonbutton"), width, height, left, top, action);
        SceneObject label = Label(button, text, width * 0.9f, height * 0.6f, left + width * 0.05f, top + height * 0.2f, height * 0.45f, Anchor.MiddleCenter);
        Positioner.setTouchable(label, false);
        return button;
    }

    /// <summary>The text of a button made by <see cref="Button"/>.</summary>
    public static SceneObject textOf(SceneObject button) => button.children[0];

    public static SceneObject Label(SceneObject canvas, string text, float width, float height, float left, float top, float size, Anchor align) =>
        Positioner.Label(canvas, FONT, text, width, height, left, top, size, align, Color.white, true);
}
