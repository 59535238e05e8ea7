namespace Halka.Platform;

/// <summary>Draws a sprite stretched to its object's rectangle, untinted but for <see cref="shade"/>; catches touches while shown.</summary>
public sealed class ImageComponent : Component
{
    public SpriteAsset? sprite;

    /// <summary>The brightness the sprite is drawn at: 1 as it is, less for darker (a button held down).</summary>
    public float shade = 1;
    public bool visible = true;
    public bool catchesTouches = true;
}
