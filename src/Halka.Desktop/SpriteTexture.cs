using Microsoft.Xna.Framework.Graphics;

namespace Halka.Desktop;

/// <summary>What the texture cache holds for one sprite: its uploaded texture, or the note that none could be made.</summary>
public readonly record struct SpriteTexture(Texture2D? Texture)
{
    public static SpriteTexture Failed => new(null);

    /// <summary>The picture could not be read or uploaded; it is not tried again, and the sprite draws nothing.</summary>
    public bool HasFailed => Texture is null;
}
