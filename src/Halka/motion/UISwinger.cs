using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Swings a widget back and forth about its place for as long as it exists, as a chain of moves with the same
/// quarter-sine legs as the pulse. Every leg, the first too, lasts half the duration, so the swing is one even
/// oscillation over twice the duration.
/// </summary>
public sealed class UISwinger : Component
{
    public float startX;
    public float startY;
    public float duration;
    public float shakeX;
    public float shakeY;
    public int direction;
    public int nextState;

    public static UISwinger swing(SceneObject obj, float shakeX, float shakeY, float duration)
    {
        UISwinger swinger = obj.AddComponent(new UISwinger());
        swinger.swing(shakeX, shakeY, duration);
        return swinger;
    }

    public void swing(float shakeX, float shakeY, float duration)
    {
        this.shakeX = Positioner.getScaledX(shakeX);
        this.shakeY = Positioner.getScaledY(shakeY);
        this.duration = duration;
        direction = 1;
        nextState = 1;
        Vector3 centre = gameObject.position;
        startX = centre.X;
        startY = centre.Y;
        UIMover.startMoveNonScaled(gameObject, startX + this.shakeX, startY + this.shakeY, duration / 2, NextLeg, 0, Interpolation.sineOut);
    }

    private void NextLeg(SceneObject obj, int parameter)
    {
        if (nextState != 0)
        {
            direction = -direction;
        }
        nextState += direction;
        InterpolationMain curve = nextState == 0 ? Interpolation.sineIn : Interpolation.sineOut;
        UIMover.startMoveNonScaled(obj, startX + shakeX * nextState, startY + shakeY * nextState, duration / 2, NextLeg, 0, curve);
    }
}
