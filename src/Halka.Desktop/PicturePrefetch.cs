using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Asks the decoder for every shown picture that has no texture yet, so that a frame's new pictures decode side by side.</summary>
public readonly struct PicturePrefetch : ISceneVisitor
{
    private readonly PictureDecoder decoder;
    private readonly TextureCache? textures;

    private PicturePrefetch(PictureDecoder decoder, TextureCache? textures)
    {
        this.decoder = decoder;
        this.textures = textures;
    }

    public void Visit(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<ImageComponent>() is { visible: true, sprite: { path.Length: > 0 } sprite } && textures?.Holds(sprite) != true)
        {
            decoder.Prefetch(sprite.path);
        }
    }

    /// <summary>Prefetches the scene's shown pictures; those <paramref name="textures"/> holds already are skipped (none when null).</summary>
    public static void Run(Scene scene, PictureDecoder decoder, TextureCache? textures = null)
    {
        var prefetch = new PicturePrefetch(decoder, textures);
        scene.VisitInDrawingOrder(ref prefetch);
    }
}
