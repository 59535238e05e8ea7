namespace Halka.Platform;

/// <summary>Draws a sprite stretched to its object's rectangle, untinted; catches touches while shown.</summary>
public sealed class ImageComponent : Component
{
    public SpriteAsset? sprite;
    public bool visible = true;
    public bool catchesTouches = true;
}
