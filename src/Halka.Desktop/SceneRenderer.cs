using FontStashSharp;
using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Halka.Desktop;

/// <summary>
/// Draws the scene tree: images stretched to their rectangles, labels by their layout, alpha groups applied. The logical
/// screen reaches the target through a scale, and text is rasterised at the size it appears there, so nothing is drawn
/// at a resolution the target does not have. Nothing that cannot be seen is drawn: pictures found fully transparent
/// when decoded (hit areas and groups, which hit testing still finds) and texts of no opacity, as subtrees at alpha 0
/// are never visited. A frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : ISceneVisitor
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly PictureDecoder decoder = PictureDecoder.Shared;
    private readonly TextureCache textures;
    private Scene? drawing;
    private float viewScale = 1;
    private List<string>? drawnPictures;
    private bool fullSizeSeen;

    public SceneRenderer(GraphicsDevice device, ILog log)
    {
        this.device = device;
        textures = new TextureCache(device, decoder, log);
        batch = new SpriteBatch(device);
    }

    /// <summary>
    /// Draws the logical screen into the current viewport, each logical pixel <paramref name="scale"/> target pixels.
    /// When <paramref name="drawn"/> is given, it is filled with the file of every picture drawn, in order.
    /// </summary>
    public void Draw(Scene scene, float scale = 1, List<string>? drawn = null)
    {
        drawing = scene;
        drawnPictures = drawn;
        drawn?.Clear();
        viewScale = scale;
        // Half-size textures while every frame shows the screen at half its size or less; the first frame drawn
        // larger makes them full size for good, so that a window dragged about its size does not remake them often.
        fullSizeSeen |= !ShowsAtHalfSize(scale);
        textures.UseHalfSize(!fullSizeSeen);
        PicturePrefetch.Run(scene, decoder, textures);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, transformMatrix: Matrix.CreateScale(scale, scale, 1));
        SceneRenderer self = this;
        scene.VisitInDrawingOrder(ref self);
        batch.End();
        drawing = null;
        drawnPictures = null;
    }

    /// <summary>Whether a screen drawn at <paramref name="scale"/> is shown at half its logical size or less.</summary>
    public static bool ShowsAtHalfSize(float scale) => scale <= 0.5f + 1e-4f;

    void ISceneVisitor.Visit(SceneObject obj, float alpha)
    {
        if (drawing is null)
        {
            return;
        }
        if (obj.GetComponent<ImageComponent>() is { visible: true, sprite: { } sprite } image)
        {
            DrawImage(drawing, obj, sprite, alpha, image.shade);
        }
        if (obj.GetComponent<LabelComponent>() is { font: { } font } label)
        {
            DrawLabel(drawing, obj, label, font, alpha);
        }
    }

    private void DrawImage(Scene scene, SceneObject obj, SpriteAsset sprite, float alpha, float shade)
    {
        if (textures.Get(sprite).Texture is not { } texture)
        {
            return;
        }
        System.Numerics.Vector3 p = obj.position;
        System.Numerics.Vector2 drawn = obj.size * System.Numerics.Vector2.Abs(obj.worldScale);
        if (drawn.X <= 0 || drawn.Y <= 0)
        {
            return;
        }
        var scale = new XnaVector2(drawn.X / texture.Width, drawn.Y / texture.Height);
        var origin = new XnaVector2(texture.Width * 0.5f, texture.Height * 0.5f);
        float rotation = -obj.worldRotationDegrees * MathF.PI / 180f;
        batch.Draw(texture, new XnaVector2(p.X, scene.height - p.Y), null, new XnaColor(shade, shade, shade) * alpha, rotation, origin, scale, SpriteEffects.None, 0);
        drawnPictures?.Add(sprite.path);
    }

    private void DrawLabel(Scene scene, SceneObject obj, LabelComponent label, FontAsset labelFont, float alpha)
    {
        if (label.text.Length == 0 || (new XnaColor(label.color.r, label.color.g, label.color.b, label.color.a) * alpha).A == 0)
        {
            return;
        }
        TextLayout layout = label.Layout();
        if (layout.lines.Count == 0)
        {
            return;
        }
        System.Numerics.Vector3 p = obj.position;
        System.Numerics.Vector2 scale = obj.worldScale;
        var centre = new XnaVector2(p.X, scene.height - p.Y);
        float left = -obj.size.X * 0.5f;
        float top = -obj.size.Y * 0.5f;
        // Rasterised at the size the text has on the target, then drawn back down by the view's scale.
        int shownSize = Math.Max(1, (int)MathF.Round(layout.fontSize * viewScale));
        DynamicSpriteFont font = RendererFonts.Shared.AtSize(labelFont, shownSize);
        float glyphScale = layout.fontSize / (float)shownSize;
        Halka.Platform.Color c = label.color;
        XnaColor colour = new XnaColor(c.r, c.g, c.b, c.a) * alpha;
        float rotation = -obj.worldRotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rotation);
        float sin = MathF.Sin(rotation);
        IReadOnlyList<TextLine> lines = layout.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            var offset = new XnaVector2((left + line.left) * scale.X, (top + line.top) * scale.Y);
            var turned = new XnaVector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
            font.DrawText(batch, line.text, centre + turned, colour, rotation, XnaVector2.Zero, new XnaVector2(scale.X * glyphScale, scale.Y * glyphScale));
        }
    }
}
