using Microsoft.Xna.Framework.Graphics;

namespace Halka.Desktop;

/// <summary>What the texture cache holds for one sprite: its uploaded texture, the note that its picture cannot be seen, or the note that none could be made.</summary>
public readonly record struct SpriteTexture(Texture2D? Texture, bool Unseen = false)
{
    public static SpriteTexture Failed => new(null);

    /// <summary>Every pixel of the picture is fully transparent: it is never uploaded, and drawing it is skipped.</summary>
    public static SpriteTexture Invisible => new(null, Unseen: true);

    /// <summary>The picture could not be read or uploaded; it is not tried again, and the sprite draws nothing.</summary>
    public bool HasFailed => Texture is null && !Unseen;
}
