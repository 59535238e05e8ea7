using Halka.Platform;

namespace Halka;

/// <summary>
/// The one modal message box, built once at start above every screen. Life cycle: hidden → opening (0.3 s pop) → open →
/// closing (0.2 s shrink) → hidden, and only then does the action of the pressed button run. A press while closing is
/// ignored, so an action runs at most once; a show while closing ends the close at once (running its action) and
/// opens the new message.
/// </summary>
public static class UIMessage
{
    // Built by init at start; only isShown is asked before it.
    public static SceneObject emptyGroup = null!;
    public static SceneObject messageGroup = null!;
    public static SceneObject checkButton = null!;
    public static SceneObject crossButton = null!;
    public static SceneObject infoText = null!;
    public static Action? checkDelegate;
    public static Action? crossDelegate;
    public static float boxWidth;
    public static float boxHeight;
    public static float buttonWidth;
    public static float buttonHeight;
    public static bool isOpening;

    /// <summary>The text's width as a share of the box's.</summary>
    public const float TEXT_WIDTH = 0.84f;

    private static UIScaler? closing;
    private static long openedOnFrame = -1;

    /// <summary>True from a show until the box has shrunk away.</summary>
    public static bool isShown => emptyGroup != null && emptyGroup.activeSelf;

    /// <summary>True while the box stands open or is opening: its buttons take presses.</summary>
    public static bool takesPresses => isShown && closing == null;

    public static void init(SceneObject group, string fontName)
    {
        float s = Positioner.getScaledYX();
        emptyGroup = Positioner.Image(group, UIResources.getSprite("empty"), 1000, 1000, 0, 0);
        float boxRatio = UIResources.getSpriteRatio("infobox");
        boxWidth = 800;
        boxHeight = boxWidth / (s * boxRatio);
        if (boxHeight > 600)
        {
            boxHeight = 600;
            boxWidth = boxRatio * (boxHeight * s);
        }
        messageGroup = Positioner.Image(emptyGroup, UIResources.getSprite("infobox"), boxWidth, boxHeight,
            500 - boxWidth * 0.5f, 500 - boxHeight * 0.5f);
        buttonHeight = boxHeight * 0.2f;
        buttonWidth = UIResources.getSpriteRatio("infobuttoncheck") * (buttonHeight * s);
        float buttonTop = ButtonTop;
        checkButton = Positioner.Image(emptyGroup, UIResources.getSprite("infobuttoncheck"), buttonWidth, buttonHeight,
            500 - 1.5f * buttonWidth, buttonTop, onCheck, 0);
        crossButton = Positioner.Image(emptyGroup, UIResources.getSprite("infobuttoncross"), buttonWidth, buttonHeight,
            500 + 0.5f * buttonWidth, buttonTop, onCross, 0);
        // The text keeps inside the box's inner plate, which is a little narrower than nine tenths of the box.
        infoText = Positioner.Label(emptyGroup, fontName, "", boxWidth * TEXT_WIDTH, boxHeight * 0.6f, 500 - boxWidth * TEXT_WIDTH * 0.5f,
            boxHeight * 0.1f + (500 - boxHeight * 0.5f), 30, Anchor.MiddleCenter, Color.white, true);
        LargeText.register(infoText, 30);
        emptyGroup.SetActive(false);
        group.scene.KeyboardInput += onKey;
    }

    public static void showMessage(string message) => showMessage(message, null);

    public static void showMessage(string message, Action? checkAction)
    {
        FinishClosing();
        checkDelegate = checkAction;
        crossDelegate = null;
        Positioner.setText(infoText, message);
        Positioner.setPosition(checkButton, 500 - 0.5f * buttonWidth, ButtonTop);
        crossButton.SetActive(false);
        Open();
    }

    public static void showMessage(string message, Action? checkAction, Action? crossAction)
    {
        FinishClosing();
        checkDelegate = checkAction;
        crossDelegate = crossAction;
        Positioner.setPosition(checkButton, 500 - 1.7f * buttonWidth, ButtonTop);
        crossButton.SetActive(true);
        Positioner.setPosition(crossButton, 500 + 0.7f * buttonWidth, ButtonTop);
        Positioner.setText(infoText, message);
        Open();
    }

    public static void onCheck(SceneObject obj, int parameter)
    {
        if (!takesPresses)
        {
            return;
        }
        crossDelegate = null;
        Close();
    }

    public static void onCross(SceneObject obj, int parameter)
    {
        if (!takesPresses)
        {
            return;
        }
        checkDelegate = null;
        Close();
    }

    private static float ButtonTop => boxHeight * 0.5f + 500 - buttonHeight;

    private static void Open()
    {
        StopScaling();
        openedOnFrame = emptyGroup.scene.frameCount;
        isOpening = true;
        emptyGroup.SetActive(true);
        Motion.popIn(emptyGroup, 0.3f, (_, _) => isOpening = false);
    }

    private static void Close()
    {
        closing = UIScaler.startScale(emptyGroup, 0, 0, 0.2f, onAfterScale, 0);
    }

    private static void onAfterScale(SceneObject obj, int parameter)
    {
        closing = null;
        isOpening = false;
        emptyGroup.SetActive(false);
        UIScaler.setScale(emptyGroup, 1);
        Action? check = checkDelegate;
        Action? cross = crossDelegate;
        check?.Invoke();
        cross?.Invoke();
    }

    /// <summary>A show during the shrink: the old box is gone for the player, so its action runs now, before the new one opens.</summary>
    private static void FinishClosing()
    {
        if (closing == null)
        {
            return;
        }
        StopScaling();
        onAfterScale(emptyGroup, 0);
    }

    private static void StopScaling()
    {
        foreach (UIScaler scaler in emptyGroup.GetComponents<UIScaler>())
        {
            scaler.Remove();
        }
    }

    /// <summary>
    /// Enter presses the check button and Escape the cross button, or the check button of a box that has only that;
    /// keys reach nothing beneath an open box.
    /// </summary>
    private static void onKey(InputEvent e)
    {
        // The key that made the box open (an Enter that submitted a name, say) is not also the key that closes it.
        if (e.kind != InputKind.Key || !takesPresses || openedOnFrame == emptyGroup.scene.frameCount)
        {
            return;
        }
        if (e.key == "Enter")
        {
            onCheck(checkButton, 0);
        }
        else if (e.key == "Escape")
        {
            if (crossButton.activeSelf)
            {
                onCross(crossButton, 0);
            }
            else
            {
                onCheck(checkButton, 0);
            }
        }
    }
}
