namespace Halka.Platform;

/// <summary>
/// Says which object the focus ring goes around when its own object is a touch area larger or smaller than what the
/// player sees of the button (a ring letter's wide touch target, a gear's padded area): the ring follows the shape.
/// </summary>
public sealed class FocusOutline : Component
{
    public SceneObject? shape;
}
