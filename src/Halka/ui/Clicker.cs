using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>A touch receiver that reports where a touch went down, in virtual units; a release does nothing.</summary>
public sealed class Clicker : Component, IPointerHandler
{
    public Action<float, float>? action;

    public void setAction(Action<float, float> action) => this.action = action;

    public void OnPointerDown(Vector2 position) => action?.Invoke(Positioner.getPixelToX(position.X), Positioner.getPixelToY(position.Y));

    public void OnPointerUp(Vector2 position)
    {
    }
}
