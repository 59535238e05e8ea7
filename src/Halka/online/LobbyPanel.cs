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

    /// <summary>The card's width: most of a tall screen, about a tall screen's shape on a wide one.</summary>
    public static float cardWidth => Math.Min(940, 1000 * Positioner.getScaledYX());

    public static float cardLeft => 500 - cardWidth / 2;

    /// <summary>The virtual x of <paramref name="fraction"/> of the way across the card (0 its left edge, 1000 its right).</summary>
    public static float x(float fraction) => cardLeft + fraction * cardWidth / 1000;

    /// <summary>A width of <paramref name="fraction"/> thousandths of the card.</summary>
    public static float w(float fraction) => fraction * cardWidth / 1000;

    /// <summary>The panel's group under <paramref name="canvas"/>: a blocker below the top bar, the card, the title and the ✗.</summary>
    public static SceneObject make(SceneObject canvas, string title, Action close)
    {
        float a = Positioner.getScaledYX();
        SceneObject group = Positioner.Image(canvas, "empty", 1000, 1000, 0, 0);
        Positioner.setImageVisible(group, false);
        Positioner.Image(group, "empty", 1000, 940, 0, 60);
        Positioner.Image(group, "statspanel", cardWidth, 900, cardLeft, 80);
        float h = 55;
        float crossWidth = h * a * UIResources.getSpriteRatio("infobuttoncross");
        float crossLeft = x(960) - crossWidth;
        // Centred on the screen and clear of the ✗ on either side.
        float titleWidth = Math.Min(w(700), 2 * (crossLeft - 500) - 20);
        Label(group, title, titleWidth, 60, 500 - titleWidth / 2, 102, 45, Anchor.MiddleCenter);
        Positioner.Image(group, UIResources.getSprite("infobuttoncross"), crossWidth, h, crossLeft, 105, close);
        // The keyboard's focus stays on the card, as it would in any dialog; Escape is still the back arrow.
        group.AddComponent(new FocusScope());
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
