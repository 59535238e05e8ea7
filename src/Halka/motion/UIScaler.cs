using System.Numerics;
using System.Runtime.CompilerServices;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Changes a widget's scale per axis over a time through an easing curve. Removes itself on the frame after it
/// arrives or is stopped; its actions run only on arrival. The effects that hand no scaler out (a pop-in, a pulse's
/// legs) take the one their widget had last through <see cref="startScaleReusing"/>, once it has left the widget.
/// </summary>
public sealed class UIScaler : Component
{
    public float xDiff;
    public float yDiff;
    public float scaleTime;
    public float currentTime;
    public float startX;
    public float startY;
    public Action<SceneObject, int>? delegateAction;
    public Action? noParameterAction;
    public int parameter;
    public InterpolationMain interpolation = Interpolation.linear;

    public static UIScaler startScale(SceneObject obj, float toX, float toY, float duration) =>
        obj.AddComponent(new UIScaler()).startScale(toX, toY, duration);

    public static UIScaler startScale(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter) =>
        obj.AddComponent(new UIScaler()).startScale(toX, toY, duration, action, parameter);

    public static UIScaler startScale(SceneObject obj, float toX, float toY, float duration, Action action) =>
        obj.AddComponent(new UIScaler { noParameterAction = action }).startScale(toX, toY, duration);

    public static UIScaler startScale(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter,
        InterpolationMain interpolation) =>
        obj.AddComponent(new UIScaler { interpolation = interpolation }).startScale(toX, toY, duration, action, parameter);

    /// <summary>
    /// As <see cref="startScale(SceneObject, float, float, float, Action{SceneObject, int}?, int, InterpolationMain)"/>,
    /// with the scaler this widget's last call here made: added again once it has finished and left the widget, or
    /// restarted where it stands while it still runs without an action (a letter popped in again before its last pop
    /// ended, which the new one would cover anyway). One still running with an action is left to run it, and a new
    /// scaler is made. The caller must not keep the scaler it is given.
    /// </summary>
    public static UIScaler startScaleReusing(SceneObject obj, float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter,
        InterpolationMain interpolation)
    {
        if (kept.TryGetValue(obj, out UIScaler? scaler) && scaler.isAttached && !scaler.isRemoved && scaler.scaleTime > 0
            && scaler.delegateAction == null && scaler.noParameterAction == null)
        {
            scaler.StepFromNextFrame();
        }
        else if (scaler == null || scaler.isAttached)
        {
            scaler = obj.AddComponent(new UIScaler());
            kept.AddOrUpdate(obj, scaler);
        }
        else
        {
            obj.AddComponent(scaler);
        }
        scaler.noParameterAction = null;
        scaler.interpolation = interpolation;
        return scaler.startScale(toX, toY, duration, action, parameter);
    }

    /// <summary>Each widget's scaler of <see cref="startScaleReusing"/>, held no longer than the widget.</summary>
    private static readonly ConditionalWeakTable<SceneObject, UIScaler> kept = new();

    public UIScaler startScale(float toX, float toY, float duration)
    {
        Vector2 scale = gameObject.localScaleXY;
        startX = scale.X;
        startY = scale.Y;
        xDiff = toX - startX;
        yDiff = toY - startY;
        scaleTime = duration;
        currentTime = 0;
        return this;
    }

    public UIScaler startScale(float toX, float toY, float duration, Action<SceneObject, int>? action, int parameter)
    {
        delegateAction = action;
        this.parameter = parameter;
        return startScale(toX, toY, duration);
    }

    public void stopScale() => scaleTime = 0;

    public static void setScale(SceneObject obj, float x, float y) => obj.localScaleXY = new Vector2(x, y);

    public static void setScale(SceneObject obj, float scale) => setScale(obj, scale, scale);

    public override void Update(float deltaTime)
    {
        if (scaleTime <= 0)
        {
            Remove();
            return;
        }
        currentTime = Math.Min(currentTime + deltaTime, scaleTime);
        // The last frame lands on the target itself: in single precision the curves end a hair short of 1.
        float p = currentTime >= scaleTime ? 1 : interpolation.apply(currentTime / scaleTime);
        gameObject.localScaleXY = new Vector2(startX + xDiff * p, startY + yDiff * p);
        if (currentTime >= scaleTime)
        {
            scaleTime = 0;
            delegateAction?.Invoke(gameObject, parameter);
            noParameterAction?.Invoke();
        }
    }
}
