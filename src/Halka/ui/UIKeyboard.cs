using Halka.Platform;

namespace Halka;

/// <summary>
/// The on-screen keyboard of the nickname: one picture whose keys are found by where a touch lands, with a touch area
/// over each key for the keyboard's and the pad's focus. It types digits,
/// Latin letters and spaces, capitalises each word's first letter by itself, and tells its owner of every touch.
/// On the desktop the physical keyboard presses the same keys while the picture is shown.
/// </summary>
public sealed class UIKeyboard
{
    public Action onPress;
    public Action onEnter;
    public SceneObject keyboard;
    public float left;
    public float width;
    public float height;
    public float top;
    public string text = "";
    public int maxLength = 20;
    public bool enabled = true;
    public readonly string line1 = KeyboardKeys.line1;
    public readonly string line2 = KeyboardKeys.line2;
    public readonly string line3 = KeyboardKeys.line3;
    public readonly string line4 = KeyboardKeys.line4;
    public readonly string line1Upper = KeyboardKeys.line1Upper;
    public readonly string line2Upper = KeyboardKeys.line2Upper;
    public readonly string line3Upper = KeyboardKeys.line3Upper;
    public readonly string line4Upper = KeyboardKeys.line4Upper;

    public UIKeyboard(SceneObject canvas, float width, float height, float left, float top, Action onPress, Action onEnter)
    {
        this.width = width;
        this.height = height;
        this.left = left;
        this.top = top;
        this.onPress = onPress;
        this.onEnter = onEnter;
        keyboard = Positioner.Image(canvas, UIResources.getSprite("keyboard"), width, height, left, top);
        keyboard.AddComponent(new Clicker()).setAction(onKeyPress);
        // The picture itself is no stop of the focus, which presses a button at its centre: its keys are.
        keyboard.AddComponent(new FocusSkip());
        foreach ((char _, float keyLeft, float keyTop, float right, float bottom) in KeyboardKeys.keys())
        {
            float l = left + keyLeft / KeyboardKeys.WIDTH * width;
            float t = top + keyTop / KeyboardKeys.HEIGHT * height;
            float w = (right - keyLeft) / KeyboardKeys.WIDTH * width;
            float h = (bottom - keyTop) / KeyboardKeys.HEIGHT * height;
            SceneObject key = Positioner.Image(keyboard, UIResources.getSprite("empty"), w, h, l, t);
            key.AddComponent(new UIKeyboardKey(this, l + w / 2, t + h / 2));
        }
        canvas.scene.KeyboardInput += onPhysicalKey;
        // While the picture is shown, the physical Space types its space, not a press of the ringed key as well.
        canvas.scene.focus.typing = () => keyboard.activeInHierarchy && enabled && !UIMessage.isShown;
    }

    public void setEnabled(bool enabled) => this.enabled = enabled;

    public void setVisible(bool visible) => keyboard.SetActive(visible);

    public void setMaxLength(int length) => maxLength = length;

    public string getText() => text;

    public void onKeyPress(float x, float y)
    {
        if (!enabled)
        {
            return;
        }
        handleKey((x - left) / width * KeyboardKeys.WIDTH, (y - top) / height * KeyboardKeys.HEIGHT);
    }

    private void handleKey(float kx, float ky)
    {
        bool upper = text.Length == 0 || (text.Length >= 2 && text[^1] == ' ');
        char key = KeyboardKeys.keyAt(kx, ky, upper);
        if (text.Length < maxLength)
        {
            if (key != KeyboardKeys.NONE && key != KeyboardKeys.BACKSPACE && key != KeyboardKeys.SPACE && key != KeyboardKeys.ENTER)
            {
                text += key;
            }
            else if (key == KeyboardKeys.SPACE && text.Length > 0 && text[^1] != ' ')
            {
                text += ' ';
            }
        }
        if (key == KeyboardKeys.BACKSPACE && text.Length > 0)
        {
            text = text[..^1];
        }
        if (key == KeyboardKeys.ENTER)
        {
            onEnter?.Invoke();
        }
        else
        {
            onPress?.Invoke();
        }
    }

    /// <summary>
    /// A physical key presses the picture's key of the same character at its centre, so the picture's rules hold:
    /// capitals by position, the length limit. A Turkish letter presses its Latin key (Ş the s), so a name typed in
    /// Turkish keeps its letters. Only while the keyboard is shown and no box is open.
    /// </summary>
    private void onPhysicalKey(InputEvent e)
    {
        if (!keyboard.activeInHierarchy || UIMessage.isShown)
        {
            return;
        }
        char wanted = e.kind switch
        {
            InputKind.Text => KeyboardKeys.fold(e.character),
            InputKind.Key when e.key == "Backspace" => KeyboardKeys.BACKSPACE,
            InputKind.Key when e.key == "Enter" => KeyboardKeys.ENTER,
            _ => KeyboardKeys.NONE,
        };
        foreach ((char key, float keyLeft, float keyTop, float right, float bottom) in KeyboardKeys.keys())
        {
            if (key == wanted && wanted != KeyboardKeys.NONE)
            {
                onKeyPress(left + (keyLeft + right) / 2 / KeyboardKeys.WIDTH * width, top + (keyTop + bottom) / 2 / KeyboardKeys.HEIGHT * height);
                return;
            }
        }
    }
}
