/*
 * Turns a layout written in thousandths of the screen into scene objects in world pixels, whose y
 * grows upwards while the layout's top grows downwards. The factories share one path: make the
 * object, attach it to its canvas, let Place compute its centre and size, then add the components
 * that draw it or take touches. Only the resulting pixels are stored on the object, so a widget
 * keeps them until one of the placing methods is called again. The setters for text, colour and
 * image look up the component they need and do nothing when the object lacks it.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Makes and places every widget. Positions and sizes are in thousandths of the screen (x and widths of its width
/// from the left, y and heights of its height from the top) and are turned into world pixels here.
/// </summary>
public static class Positioner
{
    /// <summary>
    /// Read from the running scene at each use, not from the canvas passed in, so a canvas should
    /// belong to that scene for its widgets to be measured rightly.
    /// </summary>
    private static float W => Engine.RunningScene().width;
    private static float H => Engine.RunningScene().height;

    /// <summary>
    /// Dividing a width in thousandths by this gives the height of equal pixel length: on a 1000 ×
    /// 2000 screen it is 2, so a width of 100 matches a height of 50, both 100 pixels.
    /// </summary>
    public static float getScaledYX() => H / W;

    public static float getScaledX(float x) => W * x / 1000f;

    /// <summary>
    /// Scales a length only and does not flip the axis, so it suits heights and distances, not a
    /// position from the top.
    /// </summary>
    public static float getScaledY(float y) => H * y / 1000f;

    public static float getPixelToX(float x) => x * 1000f / W;

    /// <summary>
    /// Flips the axis as well as scaling: on a screen 2000 high, pixel 1500 from the bottom gives
    /// 250 from the top. It is therefore not the inverse of getScaledY.
    /// </summary>
    public static float getPixelToY(float y) => (H - y) * 1000f / H;

    /// <summary>
    /// Measures the text's own preferred width rather than the box it was given; 0 when the object
    /// has no label.
    /// </summary>
    public static float getTextWidth(SceneObject text)
    {
        LabelComponent? label = text.GetComponent<LabelComponent>();
        return label == null ? 0 : label.preferredWidth * 1000f / W;
    }

    public static SceneObject Image(SceneObject canvas, SpriteAsset? resource, float width, float height, float left, float top)
    {
        SceneObject obj = Create(canvas, resource?.name ?? "Image", width, height, left, top);
        // A missing sprite stays null, and the engine draws nothing for it.
        obj.AddComponent(new ImageComponent { sprite = resource });
        return obj;
    }

    /// <summary>An image of the registry's sprite named <paramref name="sprite"/>; none found, the widget is made without one.</summary>
    public static SceneObject Image(SceneObject canvas, string sprite, float width, float height, float left, float top) =>
        Image(canvas, UIResources.getSprite(sprite), width, height, left, top);

    public static SceneObject Image(SceneObject canvas, SpriteAsset? resource, float width, float height, float left, float top,
        Action<SceneObject, int> action, int parameter)
    {
        SceneObject obj = Image(canvas, resource, width, height, left, top);
        UIClick.getOrAdd(obj).addClickEvent(action, parameter);
        return obj;
    }

    public static SceneObject Image(SceneObject canvas, SpriteAsset? resource, float width, float height, float left, float top, Action action)
    {
        SceneObject obj = Image(canvas, resource, width, height, left, top);
        UIClick.getOrAdd(obj).addClickEvent(action);
        return obj;
    }

    /// <summary>
    /// The font height is in thousandths of the screen's height and is cut to a whole pixel size:
    /// 30 on a screen 1334 high is 40.02, stored as 40.
    /// </summary>
    public static SceneObject Label(SceneObject canvas, string fontName, string text, float width, float height, float left, float top,
        float fontHeight, Anchor align, Color color)
    {
        SceneObject obj = Create(canvas, "LABEL", width, height, left, top);
        var label = obj.AddComponent(new LabelComponent());
        label.text = text;
        // A missing font stays null, and the label shows no text.
        label.font = UIResources.getFont(fontName);
        label.alignment = align;
        label.color = color;
        label.fontSize = (int)(H * fontHeight / 1000f);
        return obj;
    }

    public static SceneObject Label(SceneObject canvas, string fontName, string text, float width, float height, float left, float top,
        float fontHeight, Anchor align, Color color, bool bestFit)
    {
        SceneObject obj = Label(canvas, fontName, text, width, height, left, top, fontHeight, align, color);
        var label = obj.RequireComponent<LabelComponent>();
        label.bestFit = bestFit;
        // The upper bound equals the designed size, so best fit can only shrink the text, never
        // enlarge it. Code that resizes the label later must change both values, as LargeText
        // does.
        label.bestFitMaxSize = (int)(H * fontHeight / 1000f);
        label.bestFitMinSize = 1;
        return obj;
    }

    // A missing clip stays null, and the player plays nothing.
    public static AudioPlayer Sound(SceneObject canvas, string soundName, float volume, bool loop) =>
        canvas.AddComponent(new AudioPlayer { clip = UIResources.getClip(soundName), volume = volume, loop = loop });

    /// <summary>A free sprite: placed by its centre and sized through its scale at 100 sprite pixels per world unit.</summary>
    public static SceneObject Sprite(SceneObject canvas, SpriteAsset? resource, float width, float height, float left, float top)
    {
        SceneObject obj = new(resource?.name ?? "Sprite", canvas.scene);
        canvas.AddChild(obj);
        Place(obj, width, height, left, top, out float w, out float h);
        // Place left the pixel box in size; here the scale carries it instead. A 200 × 100 sprite
        // in a 400 × 50 pixel box gets size 2 × 1 and scale 200 × 50, whose product is the box.
        // Without a sprite the size stays zero.
        obj.size = Vector2.Zero;
        if (resource != null)
        {
            obj.size = new Vector2(resource.width / 100f, resource.height / 100f);
            obj.localScaleXY = new Vector2(w / (resource.width / 100f), h / (resource.height / 100f));
        }
        obj.AddComponent(new ImageComponent { sprite = resource, catchesTouches = false });
        return obj;
    }

    /// <summary>An editable text field: a label that takes the keyboard focus when tapped.</summary>
    public static SceneObject InputText(SceneObject canvas, float width, float height, float left, float top)
    {
        SceneObject obj = Create(canvas, "InputText", width, height, left, top);
        obj.AddComponent(new LabelComponent());
        obj.AddComponent(new TextField());
        return obj;
    }

    public static void playPartical(SceneObject obj, float z)
    {
        // Depth is set before playing, so the effect starts at its new z; an object with no effect
        // is only moved.
        setZ(obj, z);
        obj.GetComponent<IParticleEffect>()?.Play();
    }

    public static void setText(SceneObject canvas, string text)
    {
        LabelComponent? label = canvas.GetComponent<LabelComponent>();
        if (label != null)
        {
            label.text = text;
        }
    }

    public static string? getText(SceneObject canvas) => canvas.GetComponent<LabelComponent>()?.text;

    public static void setColor(SceneObject canvas, Color color)
    {
        LabelComponent? label = canvas.GetComponent<LabelComponent>();
        if (label != null)
        {
            label.color = color;
        }
    }

    public static void setImage(SceneObject canvas, SpriteAsset? sprite)
    {
        ImageComponent? image = canvas.GetComponent<ImageComponent>();
        if (image != null)
        {
            // As in Image: a missing sprite shows nothing.
            image.sprite = sprite;
        }
    }

    public static void setImageVisible(SceneObject obj, bool visible)
    {
        ImageComponent? image = obj.GetComponent<ImageComponent>();
        if (image != null)
        {
            image.visible = visible;
        }
    }

    public static void setTouchable(SceneObject gameObject, bool enabled)
    {
        // The layer is added at the first call and reused afterwards, so repeated switching does
        // not pile up components.
        TouchLayer layer = gameObject.GetComponent<TouchLayer>() ?? gameObject.AddComponent(new TouchLayer());
        layer.touchable = enabled;
    }

    /// <summary>
    /// Puts the object's top left corner at (x, y), using its present size, which must be set
    /// beforehand. Unlike Position it keeps the size and z. The scale is not counted, so for a
    /// Sprite the point lies close to its centre.
    /// </summary>
    public static void setPosition(SceneObject obj, float x, float y)
    {
        float w = obj.size.X;
        float h = obj.size.Y;
        obj.position = new Vector3(W * x / 1000f + w * 0.5f, (1000f - y) * H / 1000f - h * 0.5f, obj.position.Z);
    }

    /// <summary>
    /// Takes world pixels for the object's centre, with y counted upwards.
    /// </summary>
    public static void setPositionNonScaled(SceneObject obj, float x, float y) =>
        obj.position = new Vector3(x, y, obj.position.Z);

    /// <summary>
    /// Moves relative to the present place; a positive y goes down the screen, hence the
    /// subtraction.
    /// </summary>
    public static void shiftPosition(SceneObject obj, float x, float y)
    {
        Vector3 p = obj.position;
        obj.position = new Vector3(p.X + W * x / 1000f, p.Y - H * y / 1000f, p.Z);
    }

    /// <summary>
    /// Sets place and size together and returns the same object for chaining. The z goes back to 0,
    /// so call setZ afterwards.
    /// </summary>
    public static SceneObject Position(SceneObject canvas, float width, float height, float left, float top)
    {
        Place(canvas, width, height, left, top, out _, out _);
        return canvas;
    }

    public static SceneObject setPositionLabel(SceneObject canvas, float width, float height, float left, float top) =>
        Position(canvas, width, height, left, top);

    public static void setZ(SceneObject obj, float z)
    {
        Vector3 p = obj.position;
        obj.position = new Vector3(p.X, p.Y, z);
    }

    private static SceneObject Create(SceneObject canvas, string name, float width, float height, float left, float top)
    {
        SceneObject obj = new(name, canvas.scene);
        canvas.AddChild(obj);
        Place(obj, width, height, left, top, out _, out _);
        return obj;
    }

    /// <summary>
    /// Hands back the pixel width and height because Sprite replaces the size and still needs them
    /// for its scale.
    /// </summary>
    private static void Place(SceneObject obj, float width, float height, float left, float top, out float w, out float h)
    {
        float screenW = W;
        float screenH = H;
        w = screenW * width / 1000f;
        h = screenH * height / 1000f;
        float x = screenW * left / 1000f + w * 0.5f;
        // Subtracting top and height gives the bottom edge, and half the height then leads to the
        // centre: top 250 and height 50 on a screen 2000 high give 1400 + 50 = 1450.
        float y = (1000f - top - height) * screenH / 1000f + h * 0.5f;
        obj.position = new Vector3(x, y, 0);
        obj.size = new Vector2(w, h);
    }
}
