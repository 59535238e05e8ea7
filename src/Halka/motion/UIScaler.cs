using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Changes a widget's scale per axis over a time through an easing curve. Removes itself on the frame after it
/// arrives or is stopped; its actions run only on arrival.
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
