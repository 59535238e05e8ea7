using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The ring around the button the keyboard or the game pad has in focus: a rounded yellow band with dark rims laid
/// around the button's rectangle (turned with it), of four corners and four straight pieces, so that it keeps its
/// width on a button of any shape. Built once by <see cref="init"/>; it follows the scene's focus every frame, stays
/// above every screen (a video shown later included) and never takes a touch.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>The corner's side as a share of the screen's mean side (the root of its area), so that it reads alike at either shape.</summary>
    public const float CORNER = 0.04f;

    /// <summary>How far the ring stands outside the button, as a share of the corner's side.</summary>
    public const float MARGIN = 0.25f;

    // Set by init.
    public static FocusRing ring = null!;

    private readonly SceneObject[] corners = new SceneObject[4];
    private readonly SceneObject[] edges = new SceneObject[4];
    private SceneObject pieces = null!;
    private SceneObject? target;
    private Vector3 placedAt;
    private Vector2 placedExtent;
    private float placedTurn;

    /// <summary>The button the ring stands around now, or null while it is hidden.</summary>
    public static SceneObject? around => ring.pieces.activeSelf ? ring.target : null;

    public static void init(SceneObject root)
    {
        var holder = new SceneObject("FocusRing", root.scene);
        root.AddChild(holder);
        ring = holder.AddComponent(new FocusRing());
        ring.pieces = new SceneObject("FocusRingPieces", root.scene);
        holder.AddChild(ring.pieces);
        for (int i = 0; i < 4; i++)
        {
            ring.corners[i] = Piece(ring.pieces, "focuscorner");
            ring.edges[i] = Piece(ring.pieces, "focusedge");
        }
        ring.pieces.SetActive(false);
    }

    public override void Update(float deltaTime)
    {
        FocusNavigator focus = gameObject.scene.focus;
        SceneObject? focused = focus.shown ? focus.current : null;
        pieces.SetActive(focused != null);
        if (focused == null)
        {
            target = null;
            return;
        }
        KeepOnTop();
        SceneObject shape = focused.GetComponent<FocusOutline>()?.shape ?? focused;
        Vector3 at = shape.position;
        Vector2 extent = FocusNavigator.Extent(shape);
        float turn = shape.worldRotationDegrees;
        if (ReferenceEquals(focused, target) && at == placedAt && extent == placedExtent && turn == placedTurn)
        {
            return;
        }
        target = focused;
        placedAt = at;
        placedExtent = extent;
        placedTurn = turn;
        Place(new Vector2(at.X, at.Y), extent, turn);
    }

    /// <summary>A screen built later (a video's overlay) would cover the ring: it moves back to the end of the root's children.</summary>
    private void KeepOnTop()
    {
        SceneObject? root = gameObject.parent;
        if (root != null && !ReferenceEquals(root.children[^1], gameObject))
        {
            root.AddChild(gameObject);
        }
    }

    /// <summary>
    /// Lays the pieces around a rectangle of <paramref name="extent"/> centred at <paramref name="centre"/> and turned
    /// by <paramref name="turn"/> degrees. Each piece's sprite draws the band at its top, so a piece is turned a
    /// quarter further for each side, counter-clockwise from the top left.
    /// </summary>
    private void Place(Vector2 centre, Vector2 extent, float turn)
    {
        Scene scene = gameObject.scene;
        float side = CORNER * MathF.Sqrt((float)scene.width * scene.height);
        float hx = extent.X / 2 + side * MARGIN;
        float hy = extent.Y / 2 + side * MARGIN;
        side = MathF.Min(side, MathF.Min(hx, hy));
        float r = side / 2;
        float radians = turn * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        float across = 2 * hx - 2 * side;
        float down = 2 * hy - 2 * side;
        for (int i = 0; i < 4; i++)
        {
            // Top left, bottom left, bottom right, top right; the edges top, left, bottom, right.
            float x = i < 2 ? -hx + r : hx - r;
            float y = i is 0 or 3 ? hy - r : -hy + r;
            Lay(corners[i], centre, new Vector2(x, y), cos, sin, new Vector2(side, side), turn + 90 * i);
            Vector2 edgeAt = i switch
            {
                0 => new Vector2(0, hy - r),
                1 => new Vector2(-hx + r, 0),
                2 => new Vector2(0, -hy + r),
                _ => new Vector2(hx - r, 0),
            };
            Lay(edges[i], centre, edgeAt, cos, sin, new Vector2(i % 2 == 0 ? across : down, side), turn + 90 * i);
        }
    }

    private static void Lay(SceneObject piece, Vector2 centre, Vector2 offset, float cos, float sin, Vector2 size, float turn)
    {
        var turned = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        piece.size = new Vector2(MathF.Max(0, size.X), size.Y);
        piece.localRotationDegrees = turn;
        piece.position = new Vector3(centre + turned, 0);
    }

    private static SceneObject Piece(SceneObject parent, string sprite)
    {
        var piece = new SceneObject(sprite, parent.scene);
        parent.AddChild(piece);
        piece.AddComponent(new ImageComponent { sprite = UIResources.getSprite(sprite), catchesTouches = false });
        return piece;
    }
}
