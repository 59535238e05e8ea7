/*
 * Slides a widget by attaching a component that rewrites its position from Update. The static
 * startMove overloads take a top-left corner in virtual coordinates and convert it to a centre,
 * while startMoveNonScaled takes the centre as given. Both end in the instance startMove, which
 * reads the widget's position to record start and distance, so the mover must be attached first.
 * moveTime doubles as the running flag: zero means arrived or stopped.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Moves a widget's centre to a target over a time, after an optional delay, through an easing curve. Removes
/// itself on the frame after it arrives or is stopped; its action runs only on arrival.
/// </summary>
public sealed class UIMover : Component
{
    public float xDiff;
    public float yDiff;
    public float moveTime;
    public float currentTime;
    public float delayTime;
    public float startX;
    public float startY;
    public Action<SceneObject, int>? deletageAction;
    public int parameter;
    public InterpolationMain interpolation = Interpolation.linear;

    public static UIMover startMove(SceneObject obj, float toX, float toY, float duration, float delay)
    {
        Vector2 target = CentreForTopLeft(obj, toX, toY);
        return obj.AddComponent(new UIMover()).startMove(target.X, target.Y, duration, delay);
    }

    public static UIMover startMove(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter) =>
        startMove(obj, toX, toY, duration, action, parameter, Interpolation.linear);

    public static UIMover startMove(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter,
        InterpolationMain interpolation)
    {
        Vector2 target = CentreForTopLeft(obj, toX, toY);
        return startMoveNonScaled(obj, target.X, target.Y, duration, action, parameter, interpolation);
    }

    public static UIMover startMoveNonScaled(SceneObject obj, float toX, float toY, float duration) =>
        obj.AddComponent(new UIMover()).startMove(toX, toY, duration);

    public static UIMover startMoveNonScaled(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter) =>
        startMoveNonScaled(obj, toX, toY, duration, action, parameter, Interpolation.linear);

    public static UIMover startMoveNonScaled(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter,
        InterpolationMain interpolation)
    {
        UIMover mover = obj.AddComponent(new UIMover { interpolation = interpolation });
        return mover.startMove(toX, toY, duration, action, parameter);
    }

    public UIMover startMove(float toX, float toY, float duration) => startMove(toX, toY, duration, 0f);

    /// <summary>
    /// Measures from the widget's position now, not from where it is when the delay ends. Action,
    /// parameter and curve stay untouched, so a restarted mover keeps them.
    /// </summary>
    public UIMover startMove(float toX, float toY, float duration, float delay)
    {
        Vector3 centre = gameObject.position;
        startX = centre.X;
        startY = centre.Y;
        xDiff = toX - startX;
        yDiff = toY - startY;
        moveTime = duration;
        currentTime = 0;
        delayTime = delay;
        return this;
    }

    public UIMover startMove(float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter)
    {
        startMove(toX, toY, duration);
        deletageAction = action;
        this.parameter = parameter;
        return this;
    }

    /// <summary>
    /// The widget stays where it is and the action does not run; a delay still pending runs out
    /// before Update removes the mover.
    /// </summary>
    public void stopMove() => moveTime = 0;

    public override void Update(float deltaTime)
    {
        if (delayTime > 0)
        {
            // The frame that uses up the delay does not move the widget, and its surplus is
            // dropped: with 0.01 left and a 0.03 step, the move still starts from zero next frame.
            delayTime -= deltaTime;
            return;
        }
        if (moveTime <= 0)
        {
            Remove();
            return;
        }
        currentTime += deltaTime;
        if (currentTime >= moveTime)
        {
            currentTime = moveTime;
        }
        // The last frame lands on the target itself: in single precision the curves end a hair short of 1.
        float p = currentTime >= moveTime ? 1 : interpolation.apply(currentTime / moveTime);
        gameObject.position = new Vector3(startX + xDiff * p, startY + yDiff * p, gameObject.position.Z);
        if (currentTime >= moveTime)
        {
            // Cleared before the action runs, so an action that restarts this mover sets a new
            // duration that survives; otherwise the next Update removes it.
            moveTime = 0;
            deletageAction?.Invoke(gameObject, parameter);
        }
    }

    /// <summary>The centre that puts the widget's unscaled top-left corner at the virtual point, as Positioner.setPosition does.</summary>
    private static Vector2 CentreForTopLeft(SceneObject obj, float x, float y)
    {
        float w = obj.size.X;
        float h = obj.size.Y;
        // Subtracting from 1000 flips the downward virtual y; an 80 by 40 widget gets a centre 40
        // right of and 20 below its corner.
        return new Vector2(Positioner.getScaledX(x) + w * 0.5f, Positioner.getScaledY(1000f - y) - h * 0.5f);
    }
}
