using System.Numerics;

namespace Halka.Platform;

/// <summary>
/// An editable line of text shown by the label on the same object: a tap gives it the keyboard focus, typing adds
/// characters, Backspace takes the last one away, Enter or Escape gives the focus up.
/// </summary>
public sealed class TextField : Component, IPointerHandler, ITextInputTarget
{
    public int maxLength = 64;

    public string text
    {
        get => Label?.text ?? "";
        set
        {
            if (Label != null)
            {
                Label.text = value ?? "";
            }
        }
    }

    public bool focused => gameObject.scene.textFocus == this;

    private LabelComponent? Label => gameObject.GetComponent<LabelComponent>();

    public void OnPointerDown(Vector2 position)
    {
    }

    public void OnPointerUp(Vector2 position) => gameObject.scene.textFocus = this;

    public void OnText(char character)
    {
        if (!char.IsControl(character) && text.Length < maxLength)
        {
            text += character;
        }
    }

    public void OnKey(string key)
    {
        switch (key)
        {
            case "Backspace" when text.Length > 0:
                text = text[..^1];
                break;
            case "Enter" or "Escape":
                gameObject.scene.textFocus = null;
                break;
        }
    }
}
