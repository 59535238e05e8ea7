using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Shakes a widget from side to side a number of times and brings it home, as a chain of moves: each move's action
/// starts the next. Stays attached, idle, once the widget is home. With less motion a fade out and in stands for it.
/// </summary>
public sealed class UIShaker : Component
{
    public float startX;
    public float startY;
    public float duration;
    public float shakeX;
    public float shakeY;
    public int times;
    public int direction;
    public int parameter;
    public Action<SceneObject, int>? delegateAction;
    public InterpolationMain interpolation = Interpolation.linear;

    public static UIShaker shake(SceneObject obj, float shakeX, float shakeY, float duration, int times, Action<SceneObject, int>? action, int parameter) =>
        shake(obj, shakeX, shakeY, duration, times, action, parameter, Interpolation.linear);

    public static UIShaker shake(SceneObject obj, float shakeX, float shakeY, float duration, int times, Action<SceneObject, int>? action, int parameter,
        InterpolationMain interpolation)
    {
        UIShaker shaker = obj.AddComponent(new UIShaker { delegateAction = action, parameter = parameter, interpolation = interpolation });
        if (Motion.reduced)
        {
            shaker.Dip();
            return shaker;
        }
        shaker.shake(shakeX, shakeY, duration, times);
        return shaker;
    }

    public void shake(float shakeX, float shakeY, float duration, int times)
    {
        this.shakeX = Positioner.getScaledX(shakeX);
        this.shakeY = Positioner.getScaledY(shakeY);
        this.duration = duration;
        this.times = times;
        direction = 1;
        Vector3 centre = gameObject.position;
        startX = centre.X;
        startY = centre.Y;
        UIMover.startMoveNonScaled(gameObject, startX - this.shakeX, startY - this.shakeY, duration / 2, NextLeg, parameter, interpolation);
    }

    /// <summary>With less motion the widget stays put and dips out and back in, as short as the shake's first legs.</summary>
    private void Dip() =>
        UIFader.fadeOut(gameObject, Motion.FADE, (o, p) => UIFader.fadeIn(o, Motion.FADE, (o, p) => delegateAction?.Invoke(o, p), p), parameter);

    private void NextLeg(SceneObject obj, int parameter)
    {
        if (times-- == 1)
        {
            UIMover.startMoveNonScaled(obj, startX, startY, duration / 2, delegateAction, parameter, interpolation);
            return;
        }
        UIMover.startMoveNonScaled(obj, startX + shakeX * direction, startY + shakeY * direction, duration, NextLeg, parameter, interpolation);
        direction = -direction;
    }
}
