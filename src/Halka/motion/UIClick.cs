using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The touch behaviour of a button: the release over it of a touch that began on it is a click. While held it is
/// drawn darker; a finger that slides off before it lifts cancels the click, and the button looks raised again until
/// the finger comes back over it. In drag mode the widget follows the finger instead, and the click actions never run.
/// </summary>
public sealed class UIClick : Component, IPointerHandler
{
    public Action<SceneObject, int>? delegateAction;
    public Action<SceneObject, int>? delegateOnDragStart;
    public Action<SceneObject, int>? delegateOnDragEnd;
    public Action? noParameterDelegate;
    public int parameter;
    public float startX;
    public float startY;
    public bool dragging;
    public bool dragEnabled;

    /// <summary>The brightness of a button held down with the finger over it.</summary>
    public const float PRESSED_SHADE = 0.72f;

    /// <summary>A touch that began on the button has not lifted yet.</summary>
    public bool pressed;

    private bool cancelled;

    /// <summary>Lets the touch under way end without a click, wherever it lifts: another gesture has taken it over.</summary>
    public void cancelPress()
    {
        cancelled = pressed;
        pressed = false;
        Shade(1);
    }

    /// <summary>The widget's one click behaviour, added on first need.</summary>
    public static UIClick getOrAdd(SceneObject obj) => obj.GetComponent<UIClick>() ?? obj.AddComponent(new UIClick());

    public void addClickEvent(Action<SceneObject, int> action, int parameter)
    {
        delegateAction = action;
        this.parameter = parameter;
    }

    public void addClickEvent(Action action) => noParameterDelegate = action;

    public void addDragEvents(Action<SceneObject, int> dragStartAction, Action<SceneObject, int> dragEndAction, int parameter)
    {
        delegateOnDragStart = dragStartAction;
        delegateOnDragEnd = dragEndAction;
        this.parameter = parameter;
    }

    public static UIClick addDragEvents(SceneObject obj, Action<SceneObject, int> dragStartAction, Action<SceneObject, int> dragEndAction, int parameter)
    {
        UIClick click = getOrAdd(obj);
        click.addDragEvents(dragStartAction, dragEndAction, parameter);
        click.dragEnabled = true;
        return click;
    }

    public static UIClick setDragEnabled(SceneObject obj, bool enabled)
    {
        UIClick click = getOrAdd(obj);
        click.dragEnabled = enabled;
        return click;
    }

    public static void moveBackToPositionBeforeDragging(SceneObject obj)
    {
        UIClick? click = obj.GetComponent<UIClick>();
        if (click != null)
        {
            obj.position = new Vector3(click.startX, click.startY, obj.position.Z);
        }
    }

    /// <summary>Glides the widget back in a straight line to where it was when the last drag began.</summary>
    public static void moveBackToPositionBeforeDragging(SceneObject obj, float duration)
    {
        UIClick? click = obj.GetComponent<UIClick>();
        if (click != null)
        {
            UIMover.startMoveNonScaled(obj, click.startX, click.startY, duration);
        }
    }

    public void OnPointerDown(Vector2 position)
    {
        if (!dragEnabled)
        {
            pressed = true;
            cancelled = false;
            Shade(PRESSED_SHADE);
            return;
        }
        Vector3 centre = gameObject.position;
        startX = centre.X;
        startY = centre.Y;
        delegateOnDragStart?.Invoke(gameObject, parameter);
        dragging = true;
    }

    public void OnPointerUp(Vector2 position)
    {
        dragging = false;
        bool wasPressed = pressed;
        pressed = false;
        Shade(1);
        if (cancelled)
        {
            cancelled = false;
            return;
        }
        if (dragEnabled)
        {
            delegateOnDragEnd?.Invoke(gameObject, parameter);
            return;
        }
        // A drag switched off half-way had no press of a button, and ends in a click wherever it ends.
        if (wasPressed && !IsOver(position))
        {
            return;
        }
        delegateAction?.Invoke(gameObject, parameter);
        noParameterDelegate?.Invoke();
    }

    public override void Update(float deltaTime)
    {
        if (pressed)
        {
            Shade(IsOver(gameObject.scene.pointerPosition) ? PRESSED_SHADE : 1);
        }
        if (dragging)
        {
            Vector2 finger = gameObject.scene.pointerPosition;
            gameObject.position = new Vector3(finger.X, finger.Y, gameObject.position.Z);
        }
    }

    /// <summary>Whether a touch at <paramref name="position"/> would reach this button, as its press did.</summary>
    private bool IsOver(Vector2 position) => gameObject.scene.HitTest(position) is { } hit && ReferenceEquals(Scene.HandlerFor(hit), this);

    private void Shade(float shade)
    {
        if (gameObject.GetComponent<ImageComponent>() is { } image)
        {
            image.shade = shade;
        }
    }
}
