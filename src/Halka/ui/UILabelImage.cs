using Halka.Platform;

namespace Halka;

/// <summary>A label with an icon beside it, laid out anew whenever its text changes so that the two stay together in their box.</summary>
public sealed class UILabelImage
{
    public const int ALIGN_LEFT = 0;
    public const int ALIGN_RIGHT = 1;
    public const int ALIGN_CENTER = 2;

    public SceneObject gameObject;
    public SceneObject text;
    public SceneObject image;
    public int align;
    public float gap;
    public float width;
    public float height;
    public float left;
    public float top;
    public float imageWidth;
    public bool imageBeforeLabel;

    public UILabelImage(SceneObject canvas, float width, float height, float left, float top, float imageWidth, float fontHeight, float gap,
        string sprite, string fontName, string textLabel, int align, Color color, bool imageBeforeLabel)
    {
        this.width = width;
        this.height = height;
        this.left = left;
        this.top = top;
        this.imageWidth = imageWidth;
        this.gap = gap;
        this.align = align;
        this.imageBeforeLabel = imageBeforeLabel;
        gameObject = Positioner.Image(canvas, UIResources.getSprite("empty"), width, height, left, top);
        text = Positioner.Label(gameObject, fontName, textLabel, width, height, left, top, fontHeight, 3, color, true);
        image = Positioner.Image(gameObject, UIResources.getSprite(sprite), imageWidth, height, left, top);
        setText(textLabel);
    }

    public void setText(int value) => setText(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void setText(string textLabel)
    {
        Positioner.setText(text, textLabel);
        float tw = Positioner.getTextWidth(text);
        float lw = tw + gap + imageWidth > width ? width - gap : tw;
        float x0 = left + (width - imageWidth - gap - lw) * 0.5f;
        (float labelLeft, float labelWidth, float iconLeft) = (align, imageBeforeLabel) switch
        {
            (ALIGN_LEFT, true) => (left + imageWidth + gap, lw, left),
            (ALIGN_LEFT, false) => (left, width, left + lw + gap),
            (ALIGN_RIGHT, true) => (left + width - lw, lw, left + width - imageWidth - gap - lw),
            (ALIGN_RIGHT, false) => (left + width - imageWidth - gap - lw, lw, left + width - imageWidth),
            (ALIGN_CENTER, true) => (x0 + imageWidth + gap, lw, x0),
            (ALIGN_CENTER, false) => (x0, lw, x0 + lw + gap),
            _ => (float.NaN, 0, 0),
        };
        if (float.IsNaN(labelLeft))
        {
            return;
        }
        Positioner.setPositionLabel(text, labelWidth, height, labelLeft, top);
        Positioner.setPosition(image, iconLeft, top);
    }

    public void setActive(bool active) => gameObject.SetActive(active);
}
