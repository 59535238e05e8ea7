using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Asks the decoder for every shown picture that has no texture yet, so that a frame's new pictures decode side by side.</summary>
public struct PicturePrefetch : ISceneVisitor
{
    public PictureDecoder decoder;

    /// <summary>The files that have a texture already, by path; none when null.</summary>
    public IReadOnlyDictionary<string, Microsoft.Xna.Framework.Graphics.Texture2D> uploaded;

    public void Visit(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<ImageComponent>() is { visible: true, sprite: { nativeTexture: null, path.Length: > 0 } sprite }
            && uploaded?.ContainsKey(sprite.path) != true)
        {
            decoder.Prefetch(sprite.path);
        }
    }

    public static void Run(Scene scene, PictureDecoder decoder, IReadOnlyDictionary<string, Microsoft.Xna.Framework.Graphics.Texture2D> uploaded = null)
    {
        var prefetch = new PicturePrefetch { decoder = decoder, uploaded = uploaded };
        scene.VisitInDrawingOrder(ref prefetch);
    }
}
