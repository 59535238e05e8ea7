using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// One key of the on-screen keyboard as a touch area of its own over the picture: a press anywhere on it presses the
/// picture at the key's centre, as a finger there would. It makes each key a stop of the keyboard's and the pad's
/// focus, so a name can be typed without touching the screen.
/// </summary>
public sealed class UIKeyboardKey : Component, IPointerHandler
{
    private readonly UIKeyboard keyboard;
    private readonly float x;
    private readonly float y;

    public UIKeyboardKey(UIKeyboard keyboard, float x, float y)
    {
        this.keyboard = keyboard;
        this.x = x;
        this.y = y;
    }

    public void OnPointerDown(Vector2 position) => keyboard.onKeyPress(x, y);

    public void OnPointerUp(Vector2 position)
    {
    }
}
