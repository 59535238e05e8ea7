/*
 * Records what one frame of a scene draws and replays it without the scene. Of walks the scene in
 * drawing order, and each Visit turns an object's picture and label into items with position,
 * colour and scale already worked out, so that Draw only loops over them. Items are kept in the
 * scene's logical units, with y turned to run downwards, and the batch's matrix applies the view
 * scale. The list is a snapshot: what moves in the scene afterwards doesn't move here.
 */
using FontStashSharp;
using Halka.Desktop;
using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Halka.Bench.WindowFrames;

/// <summary>
/// The baseline: what one frame of the scene draws, taken down once as a flat list of sprite and text draws, then drawn
/// by a bare SpriteBatch loop with no scene, layout or game behind it.
/// </summary>
public sealed class DrawList : ISceneVisitor
{
    /// <summary>
    /// In drawing order, an object's picture before its text; later items cover earlier ones.
    /// </summary>
    private readonly List<DrawItem> items = new();
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly GraphicsDevice device;
    private readonly float viewScale;
    private readonly Scene scene;

    private DrawList(Scene scene, GraphicsDevice device, float viewScale)
    {
        this.scene = scene;
        this.device = device;
        this.viewScale = viewScale;
    }

    public int Count => items.Count;

    public static DrawList Of(Scene scene, GraphicsDevice device, float viewScale)
    {
        var list = new DrawList(scene, device, viewScale);
        DrawList self = list;
        // The visitor is passed by ref, but self refers to the same object as list, so the items
        // land in the list returned.
        scene.VisitInDrawingOrder(ref self);
        return list;
    }

    public void Draw(SpriteBatch batch)
    {
        // Deferred keeps the order of the items. AlphaBlend expects premultiplied colour, which is
        // why Visit multiplies the whole colour by alpha.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, transformMatrix: Matrix.CreateScale(viewScale, viewScale, 1));
        foreach (DrawItem d in items)
        {
            if (d.Texture != null)
            {
                batch.Draw(d.Texture, d.At, null, d.Colour, d.Rotation, d.Origin, d.Scale, SpriteEffects.None, 0);
            }
            else if (d.Font != null && d.Text != null)
            {
                d.Font.DrawText(batch, d.Text, d.At, d.Colour, d.Rotation, Vector2.Zero, d.Scale);
            }
        }
        batch.End();
    }

    void ISceneVisitor.Visit(SceneObject obj, float alpha)
    {
        // The scene's y runs up and the screen's down, so the angle changes sign and y is taken
        // from the height: at height 1000, y 900 is drawn at 100.
        float rotation = -obj.worldRotationDegrees * MathF.PI / 180f;
        System.Numerics.Vector3 p = obj.position;
        System.Numerics.Vector2 ws = obj.worldScale;
        if (obj.GetComponent<ImageComponent>() is { visible: true, sprite: { path.Length: > 0 } sprite } && Texture(sprite.path) is { } texture)
        {
            // The absolute scale means a negative one doesn't mirror the picture, and an object
            // without area is left out. A texture 200 wide shown 100 wide gets scale 0.5, about
            // its centre.
            System.Numerics.Vector2 drawn = obj.size * System.Numerics.Vector2.Abs(ws);
            if (drawn.X > 0 && drawn.Y > 0)
            {
                items.Add(new DrawItem(texture, null, null, new Vector2(p.X, scene.height - p.Y), XnaColor.White * alpha, rotation,
                    new Vector2(texture.Width * 0.5f, texture.Height * 0.5f), new Vector2(drawn.X / texture.Width, drawn.Y / texture.Height)));
            }
        }
        if (obj.GetComponent<LabelComponent>() is { font: not null } label && label.text.Length > 0)
        {
            TextLayout layout = label.Layout();
            // Glyphs are made at the whole pixel size they're shown at, at least 1, and glyph
            // brings them back to logical size. Size 40 at view scale 0.5 gives shown 20 and glyph
            // 2, which the batch's matrix halves again to one pixel for one.
            int shown = Math.Max(1, (int)MathF.Round(layout.fontSize * viewScale));
            DynamicSpriteFont font = Halka.Desktop.RendererFonts.Shared.AtSize(label.font, shown);
            float glyph = layout.fontSize / (float)shown;
            var centre = new Vector2(p.X, scene.height - p.Y);
            float cos = MathF.Cos(rotation);
            float sin = MathF.Sin(rotation);
            Halka.Platform.Color c = label.color;
            foreach (TextLine line in layout.lines)
            {
                // Line positions count from the box's top left corner, while centre is its middle:
                // in a 200 × 100 box at scale 1, left 30 and top 10 give (-70, -40).
                var offset = new Vector2((-obj.size.X * 0.5f + line.left) * ws.X, (-obj.size.Y * 0.5f + line.top) * ws.Y);
                // Text is drawn turning about its own start, so that start must first be turned
                // about the object's centre, or the lines of a rotated label would drift apart.
                var turned = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
                items.Add(new DrawItem(null, font, line.text, centre + turned, new XnaColor(c.r, c.g, c.b, c.a) * alpha, rotation, Vector2.Zero,
                    new Vector2(ws.X * glyph, ws.Y * glyph)));
            }
        }
    }

    private Texture2D Texture(string path)
    {
        // One texture per path, so a picture used by many objects is decoded and uploaded once for
        // this list.
        if (!textures.TryGetValue(path, out Texture2D? texture))
        {
            using DecodedPicture picture = PictureDecoder.Decode(path);
            texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            texture.SetData(picture.Pixels, 0, picture.Length);
            textures[path] = texture;
        }
        return texture;
    }
}
