namespace Halka.Platform;

/// <summary>Switches hit-testing off for its object's whole subtree while <see cref="touchable"/> is false.</summary>
public sealed class TouchLayer : Component
{
    public bool touchable = true;
}
