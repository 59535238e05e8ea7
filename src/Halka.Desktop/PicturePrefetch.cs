using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Asks the decoder for every shown picture that has no texture yet, so that a frame's new pictures decode side by side.</summary>
public readonly struct PicturePrefetch : ISceneVisitor
{
    private readonly PictureDecoder decoder;
    private readonly TextureCache? textures;
    private readonly bool half;

    private PicturePrefetch(PictureDecoder decoder, TextureCache? textures, bool half)
    {
        this.decoder = decoder;
        this.textures = textures;
        this.half = half;
    }

    public void Visit(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<ImageComponent>() is { visible: true, sprite: { path.Length: > 0 } sprite } && textures?.Holds(sprite) != true)
        {
            decoder.Prefetch(sprite.path, half);
        }
    }

    /// <summary>
    /// Prefetches the scene's shown pictures at the size <paramref name="textures"/> makes them, skipping those it holds
    /// already; without it, at half size when <paramref name="half"/>.
    /// </summary>
    public static void Run(Scene scene, PictureDecoder decoder, TextureCache? textures = null, bool half = false)
    {
        var prefetch = new PicturePrefetch(decoder, textures, textures?.HalfSize ?? half);
        scene.VisitInDrawingOrder(ref prefetch);
    }
}
