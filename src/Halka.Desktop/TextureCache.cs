using Halka.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace Halka.Desktop;

/// <summary>
/// The renderer's textures by sprite, each made on first draw from the decoder's pixels. Sprites are made per use, so
/// one file can stand behind several of them: a file is decoded and uploaded once, and its decoded pixels are let go
/// as soon as they are uploaded. Lives as long as its device.
/// </summary>
public sealed class TextureCache
{
    private readonly GraphicsDevice device;
    private readonly PictureDecoder decoder;
    private readonly ILog log;
    private readonly Dictionary<SpriteAsset, SpriteTexture> bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, SpriteTexture> byPath = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, PictureDecoder decoder, ILog log)
    {
        this.device = device;
        this.decoder = decoder;
        this.log = log;
    }

    /// <summary>Whether textures are made at half the pictures' size: see <see cref="UseHalfSize"/>.</summary>
    public bool HalfSize { get; private set; }

    /// <summary>
    /// Makes the textures at half the pictures' size from now on, or at their own: a screen shown at half its logical
    /// size or less loses nothing to it, and its textures take a quarter of the memory. A change lets go of every
    /// texture and decode made for the other size; they are made again as they are drawn.
    /// </summary>
    public void UseHalfSize(bool half)
    {
        if (half == HalfSize)
        {
            return;
        }
        HalfSize = half;
        foreach (SpriteTexture made in byPath.Values)
        {
            made.Texture?.Dispose();
        }
        byPath.Clear();
        bySprite.Clear();
        decoder.ForgetAllBut(half);
    }

    /// <summary>Whether the sprite's file has been tried already, made or failed: nothing is left to decode for it.</summary>
    public bool Holds(SpriteAsset sprite) => bySprite.ContainsKey(sprite) || byPath.ContainsKey(sprite.path);

    /// <summary>The sprite's texture, made now if it was not; its failed state when the picture cannot be made.</summary>
    public SpriteTexture Get(SpriteAsset sprite)
    {
        if (bySprite.TryGetValue(sprite, out SpriteTexture known))
        {
            return known;
        }
        if (!byPath.TryGetValue(sprite.path, out SpriteTexture made))
        {
            made = Make(sprite.path);
            byPath[sprite.path] = made;
        }
        bySprite[sprite] = made;
        return made;
    }

    private SpriteTexture Make(string path)
    {
        try
        {
            using DecodedPicture picture = decoder.Take(path, HalfSize);
            if (picture.Clear)
            {
                // Hit areas and groups: found at decode, they cost neither texture memory nor fill.
                return SpriteTexture.Invisible;
            }
            var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            texture.SetData(picture.Pixels, 0, picture.Length);
            return new SpriteTexture(texture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            log.Write($"cannot load the picture {path}: {e.Message}");
            return SpriteTexture.Failed;
        }
    }
}
