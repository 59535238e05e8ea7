/*
 * Measures the text, then places label and icon from its width. The constructor creates both under
 * one parent and ends in setText, which gives them their final positions. Box, gap and alignment
 * fields are read again there, so a change to them shows only at the next setText.
 */
using Halka.Platform;

namespace Halka;

/// <summary>A label with an icon beside it, laid out anew whenever its text changes so that the two stay together in their box.</summary>
public sealed class UILabelImage
{
    public SceneObject gameObject;
    public SceneObject text;
    public SceneObject image;
    public Anchor align;
    public float gap;
    public float width;
    public float height;
    public float left;
    public float top;
    public float imageWidth;
    public bool imageBeforeLabel;

    public UILabelImage(SceneObject canvas, float width, float height, float left, float top, float imageWidth, float fontHeight, float gap,
        string sprite, string fontName, string textLabel, Anchor align, Color color, bool imageBeforeLabel)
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
        // Children take the same left and top as their parent, not offsets from it. The label is
        // anchored left in every alignment, since setText moves its left edge.
        text = Positioner.Label(gameObject, fontName, textLabel, width, height, left, top, fontHeight, Anchor.MiddleLeft, color, true);
        image = Positioner.Image(gameObject, UIResources.getSprite(sprite), imageWidth, height, left, top);
        setText(textLabel);
    }

    public void setText(int value) => setText(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void setText(string textLabel)
    {
        // The text is set first because the width measured next must be the new one's.
        Positioner.setText(text, textLabel);
        float tw = Positioner.getTextWidth(text);
        float lw = tw + gap + imageWidth > width ? width - gap : tw;
        // Centres icon, gap and text as one block: width 200, icon 40, gap 10 and text 100 at left
        // 0 give 25, so a leading icon starts at 25 and its label at 75, ending at 175.
        float x0 = left + (width - imageWidth - gap - lw) * 0.5f;
        (float labelLeft, float labelWidth, float iconLeft) = (align.Column(), imageBeforeLabel) switch
        {
            (0, true) => (left + imageWidth + gap, lw, left),
            (0, false) => (left, width, left + lw + gap),
            (2, true) => (left + width - lw, lw, left + width - imageWidth - gap - lw),
            (2, false) => (left + width - imageWidth - gap - lw, lw, left + width - imageWidth),
            (1, true) => (x0 + imageWidth + gap, lw, x0),
            (1, false) => (x0, lw, x0 + lw + gap),
            _ => throw new InvalidOperationException($"no column {align}"),
        };
        Positioner.setPositionLabel(text, labelWidth, height, labelLeft, top);
        Positioner.setPosition(image, iconLeft, top);
    }

    public void setActive(bool active) => gameObject.SetActive(active);
}
