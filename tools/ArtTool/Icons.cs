/*
 * Draws the pictograms for the button and keyboard sprites from plain fills and strokes, with
 * every measure a fraction of s so that a shape keeps its proportions at any size. Apart from
 * Star, which paints once in the caller's colour, the pictograms hand their drawing code to Twice,
 * which runs it first for the shadow and then for the white shape. That code must therefore paint
 * with the colour it is given. Methods with the plain (canvas, cx, cy, s) signature can be passed
 * straight to the button builders as delegates, while Speaker and Note need a lambda that settles
 * their on flag.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>
/// The pictograms, each drawn in white inside a square of side <c>s</c> centred on (cx, cy), with bold strokes so
/// they stay readable on a button 80 units high.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The alpha of 0x55 is 85 of 255, a third, so the button's own colour still shows through the
    /// shadow. Video also relies on this colour being different from white to tell the two passes
    /// apart.
    /// </summary>
    private static readonly SKColor InkShadow = new(0x10, 0x08, 0x30, 0x55);

    /// <summary>Draws the pictogram twice: a soft shadow a little lower, then the white shape.</summary>
    internal static void Twice(SKCanvas canvas, float s, Action<SKCanvas, SKColor> draw)
    {
        // Save and Restore confine the shift to the shadow pass; without them the white shape
        // would move down too and cover its shadow exactly. For s = 200 the shift is 7 units.
        canvas.Save();
        canvas.Translate(0, s * 0.035f);
        draw(canvas, InkShadow);
        canvas.Restore();
        draw(canvas, SKColors.White);
    }

    /// <summary>
    /// Builds a five-pointed star by walking ten corners 36 degrees apart, outer and inner in turn.
    /// The caller owns the returned path and must dispose it, as Star does.
    /// </summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starting at minus a quarter turn puts corner 0 straight above the centre, because y
            // grows downwards. Corner 1 then lies at -54 degrees on the inner radius, and corner 2
            // at -18 degrees on the outer one.
            double a = -Math.PI / 2 + i * Math.PI / 5;
            var p = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Skips Twice, so the star has no shadow and may take any colour. The inner radius is 0.42 of
    /// the outer one (0.21 / 0.5), which sets how deep the notches cut.
    /// </summary>
    public static void Star(SKCanvas canvas, float cx, float cy, float s, SKColor color)
    {
        using var path = StarPath(cx, cy, s * 0.5f, s * 0.21f);
        using var paint = Shapes.Fill(color);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// A triangle pointing right, filled and then stroked along the same path. The stroke is
    /// centred on the edge, so it adds 0.04 s outside the given corners; allow for that when moving
    /// them.
    /// </summary>
    public static void Play(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var path = new SKPath();
        path.MoveTo(cx - s * 0.28f, cy - s * 0.36f);
        path.LineTo(cx + s * 0.38f, cy);
        path.LineTo(cx - s * 0.28f, cy + s * 0.36f);
        path.Close();
        using var fill = Shapes.Fill(color);
        using var round = Shapes.Stroke(color, s * 0.08f);
        c.DrawPath(path, fill);
        c.DrawPath(path, round);
    });

    /// <summary>A film camera: the rewarded video.</summary>
    public static void Video(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var fill = Shapes.Fill(color);
        var body = new SKRect(cx - s * 0.46f, cy - s * 0.26f, cx + s * 0.16f, cy + s * 0.26f);
        c.DrawRoundRect(body, s * 0.1f, s * 0.1f, fill);
        using var lens = new SKPath();
        // The lens starts at 0.2 s and the body ends at 0.16 s. The lens outline takes 0.03 s of
        // that gap, so a sliver of 0.01 s keeps the two parts separate.
        lens.MoveTo(cx + s * 0.2f, cy - s * 0.06f);
        lens.LineTo(cx + s * 0.46f, cy - s * 0.24f);
        lens.LineTo(cx + s * 0.46f, cy + s * 0.24f);
        lens.LineTo(cx + s * 0.2f, cy + s * 0.06f);
        lens.Close();
        using var round = Shapes.Stroke(color, s * 0.06f);
        c.DrawPath(lens, fill);
        c.DrawPath(lens, round);
        // The play mark belongs to the white pass alone; in the shadow pass it would put a solid
        // purple triangle into the soft shadow. It is painted over the body rather than cut out,
        // so it stays this purple whatever the colour of the button behind.
        if (color == SKColors.White)
        {
            using var hole = Shapes.Fill(Palette.Purple.Bottom);
            using var tri = new SKPath();
            tri.MoveTo(cx - s * 0.24f, cy - s * 0.13f);
            tri.LineTo(cx - s * 0.02f, cy);
            tri.LineTo(cx - s * 0.24f, cy + s * 0.13f);
            tri.Close();
            c.DrawPath(tri, hole);
        }
    });

    /// <summary>A light bulb: the hint.</summary>
    public static void Bulb(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var fill = Shapes.Fill(color);
        c.DrawCircle(cx, cy - s * 0.1f, s * 0.27f, fill);
        using var neck = new SKPath();
        // The neck begins at 0.05 s, above the globe's lowest point at 0.17 s, so the two overlap
        // and read as one outline. The screw and tip below are separate bars with gaps of 0.04 s
        // and 0.03 s.
        neck.MoveTo(cx - s * 0.17f, cy + s * 0.05f);
        neck.LineTo(cx + s * 0.17f, cy + s * 0.05f);
        neck.LineTo(cx + s * 0.12f, cy + s * 0.22f);
        neck.LineTo(cx - s * 0.12f, cy + s * 0.22f);
        neck.Close();
        c.DrawPath(neck, fill);
        var screw = new SKRect(cx - s * 0.13f, cy + s * 0.26f, cx + s * 0.13f, cy + s * 0.33f);
        c.DrawRoundRect(screw, s * 0.03f, s * 0.03f, fill);
        var tip = new SKRect(cx - s * 0.08f, cy + s * 0.36f, cx + s * 0.08f, cy + s * 0.43f);
        c.DrawRoundRect(tip, s * 0.035f, s * 0.035f, fill);
        using var ray = Shapes.Stroke(color, s * 0.06f);
        // Angles in degrees, where -90 is straight up: -150 pairs with -30 and -115 with -65, so
        // the rays are mirrored about the vertical axis. The space around -90 is left empty.
        foreach (double deg in new[] { -150.0, -115, -65, -30 })
        {
            double a = deg * Math.PI / 180;
            float x = (float)Math.Cos(a), y = (float)Math.Sin(a);
            // Rays share the globe's centre, 0.1 s above cy, and run from 0.36 s to 0.47 s. The
            // globe's radius is 0.27 s, so changing it means moving the rays as well.
            c.DrawLine(cx + x * s * 0.36f, cy - s * 0.1f + y * s * 0.36f, cx + x * s * 0.47f, cy - s * 0.1f + y * s * 0.47f, ray);
        }
    });

    /// <summary>A backspace key with a cross: takes back the last letter.</summary>
    public static void Backspace(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var key = new SKPath();
        key.MoveTo(cx - s * 0.46f, cy);
        key.LineTo(cx - s * 0.2f, cy - s * 0.3f);
        key.LineTo(cx + s * 0.44f, cy - s * 0.3f);
        key.LineTo(cx + s * 0.44f, cy + s * 0.3f);
        key.LineTo(cx - s * 0.2f, cy + s * 0.3f);
        key.Close();
        using var outline = Shapes.Stroke(color, s * 0.09f);
        c.DrawPath(key, outline);
        // The cross sits right of cx because the pointed left end takes up part of the key: the
        // square part runs from -0.2 s to 0.44 s, with its middle at 0.12 s.
        float x = cx + s * 0.1f, d = s * 0.12f;
        c.DrawLine(x - d, cy - d, x + d, cy + d, outline);
        c.DrawLine(x - d, cy + d, x + d, cy - d, outline);
    });

    /// <summary>Two crossing arrows: shuffle the ring.</summary>
    public static void Shuffle(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.09f);
        // Flat caps end the curves exactly at l and r, with nothing added beyond the arrow's tail.
        line.StrokeCap = SKStrokeCap.Butt;
        float l = cx - s * 0.42f, r = cx + s * 0.26f, t = cy - s * 0.22f, b = cy + s * 0.22f;
        using var one = new SKPath();
        one.MoveTo(l, t);
        // Both control points share one x, the first at the starting height and the second at the
        // final height. The curve so leaves and arrives level, in line with the arrowhead that
        // points right.
        one.CubicTo(cx - s * 0.05f, t, cx - s * 0.05f, b, r, b);
        using var two = new SKPath();
        two.MoveTo(l, b);
        two.CubicTo(cx - s * 0.05f, b, cx - s * 0.05f, t, r, t);
        c.DrawPath(one, line);
        c.DrawPath(two, line);
        using var fill = Shapes.Fill(color);
        foreach (float y in new[] { t, b })
        {
            using var head = new SKPath();
            // The head's base lies 0.02 s before the curve's end, and this overlap prevents a
            // hairline gap. Since both curves finish at r, one at t and one at b, the same head
            // serves for both.
            head.MoveTo(r - s * 0.02f, y - s * 0.15f);
            head.LineTo(r + s * 0.2f, y);
            head.LineTo(r - s * 0.02f, y + s * 0.15f);
            head.Close();
            c.DrawPath(head, fill);
        }
    });

    /// <summary>A loudspeaker, with sound waves when on and a cross when off.</summary>
    public static void Speaker(SKCanvas canvas, float cx, float cy, float s, bool on) => Twice(canvas, s, (c, color) =>
    {
        using var fill = Shapes.Fill(color);
        using var body = new SKPath();
        body.MoveTo(cx - s * 0.42f, cy - s * 0.13f);
        body.LineTo(cx - s * 0.26f, cy - s * 0.13f);
        body.LineTo(cx - s * 0.04f, cy - s * 0.34f);
        body.LineTo(cx - s * 0.04f, cy + s * 0.34f);
        body.LineTo(cx - s * 0.26f, cy + s * 0.13f);
        body.LineTo(cx - s * 0.42f, cy + s * 0.13f);
        body.Close();
        using var round = Shapes.Stroke(color, s * 0.05f);
        c.DrawPath(body, fill);
        c.DrawPath(body, round);
        using var line = Shapes.Stroke(color, s * 0.075f);
        if (on)
        {
            foreach (float r in new[] { s * 0.17f, s * 0.33f })
            {
                // The sweep runs from -50 to 50 degrees, centred on the right-hand direction, and
                // false leaves out the lines to the centre. The cross in the other branch fills
                // about the same space, from 0.12 s to 0.38 s, so both states look equally heavy.
                c.DrawArc(new SKRect(cx - r + s * 0.02f, cy - r, cx + r + s * 0.02f, cy + r), -50, 100, false, line);
            }
        }
        else
        {
            float x = cx + s * 0.25f, d = s * 0.13f;
            c.DrawLine(x - d, cy - d, x + d, cy + d, line);
            c.DrawLine(x - d, cy + d, x + d, cy - d, line);
        }
    });

    /// <summary>A pair of quavers, struck through when the music is off.</summary>
    public static void Note(SKCanvas canvas, float cx, float cy, float s, bool on) => Twice(canvas, s, (c, color) =>
    {
        using var fill = Shapes.Fill(color);
        float lx = cx - s * 0.2f, rx = cx + s * 0.24f, top = cy - s * 0.36f;
        c.DrawOval(new SKRect(lx - s * 0.3f, cy + s * 0.12f, lx, cy + s * 0.36f), fill);
        c.DrawOval(new SKRect(rx - s * 0.3f, cy + s * 0.04f, rx, cy + s * 0.28f), fill);
        using var stem = Shapes.Stroke(color, s * 0.07f);
        // Flat caps matter here: the left stem stops 0.02 s below the beam's upper corner, and a
        // cap reaching half the stroke width, 0.035 s, further would poke out above the beam.
        stem.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(lx - s * 0.03f, cy + s * 0.24f, lx - s * 0.03f, top + s * 0.1f, stem);
        c.DrawLine(rx - s * 0.03f, cy + s * 0.16f, rx - s * 0.03f, top, stem);
        using var beam = new SKPath();
        // The beam meets the stems' outer sides exactly. A stem is centred 0.03 s left of lx or rx
        // and is 0.07 s wide, so it spans -0.065 s to 0.005 s, the same offsets as used here.
        // Change the stem width and these must follow.
        beam.MoveTo(lx - s * 0.065f, top + s * 0.08f);
        beam.LineTo(rx + s * 0.005f, top - s * 0.02f);
        beam.LineTo(rx + s * 0.005f, top + s * 0.12f);
        beam.LineTo(lx - s * 0.065f, top + s * 0.22f);
        beam.Close();
        c.DrawPath(beam, fill);
        if (!on)
        {
            using var slash = Shapes.Stroke(color, s * 0.08f);
            c.DrawLine(cx - s * 0.42f, cy - s * 0.42f, cx + s * 0.42f, cy + s * 0.42f, slash);
        }
    });

    /// <summary>Three joined dots: share.</summary>
    public static void Share(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        var a = new SKPoint(cx + s * 0.24f, cy - s * 0.28f);
        var b = new SKPoint(cx - s * 0.26f, cy);
        // Named d because c is already the canvas in this lambda. Point b on the left is the joint
        // of both lines, and the discs cover the line ends.
        var d = new SKPoint(cx + s * 0.24f, cy + s * 0.28f);
        using var line = Shapes.Stroke(color, s * 0.07f);
        c.DrawLine(a, b, line);
        c.DrawLine(b, d, line);
        using var fill = Shapes.Fill(color);
        foreach (var p in new[] { a, b, d })
        {
            c.DrawCircle(p, s * 0.13f, fill);
        }
    });

    public static void Heart(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy + s * 0.36f);
        // Goes from the bottom tip up the left side to the notch at 0.2 s above cy; the next curve
        // mirrors it back. The control points only pull the curve, so the heart reaches about 0.37
        // s sideways, not 0.62 s.
        path.CubicTo(cx - s * 0.62f, cy - s * 0.02f, cx - s * 0.36f, cy - s * 0.52f, cx, cy - s * 0.2f);
        path.CubicTo(cx + s * 0.36f, cy - s * 0.52f, cx + s * 0.62f, cy - s * 0.02f, cx, cy + s * 0.36f);
        path.Close();
        using var fill = Shapes.Fill(color);
        c.DrawPath(path, fill);
    });

    /// <summary>Wi-fi arcs with a strike: the connection is lost.</summary>
    public static void WifiLost(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.075f);
        // The arcs share a centre low in the square, so the largest, of radius 0.58 s, tops out at
        // 0.3 s above cy. Centred on cy it would leave the square.
        float by = cy + s * 0.28f;
        foreach (float r in new[] { s * 0.22f, s * 0.4f, s * 0.58f })
        {
            // From -135 degrees over 90 degrees ends at -45, a quarter circle centred on straight
            // up.
            c.DrawArc(new SKRect(cx - r, by - r, cx + r, by + r), -135, 90, false, line);
        }
        using var fill = Shapes.Fill(color);
        c.DrawCircle(cx, by - s * 0.02f, s * 0.07f, fill);
        using var slash = Shapes.Stroke(color, s * 0.085f);
        c.DrawLine(cx - s * 0.4f, cy - s * 0.38f, cx + s * 0.4f, cy + s * 0.38f, slash);
    });

    /// <summary>A stack of server units with an hourglass: waiting for the server.</summary>
    public static void Server(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var outline = Shapes.Stroke(color, s * 0.06f);
        using var fill = Shapes.Fill(color);
        for (int i = 0; i < 3; i++)
        {
            // Unit tops fall at -0.4 s, -0.14 s and 0.12 s. Units are 0.2 s high, so 0.06 s lies
            // between them, just what the two half-widths of their outlines fill.
            float top = cy - s * 0.4f + i * s * 0.26f;
            var unit = new SKRect(cx - s * 0.4f, top, cx + s * 0.16f, top + s * 0.2f);
            c.DrawRoundRect(unit, s * 0.05f, s * 0.05f, outline);
            c.DrawCircle(cx - s * 0.28f, top + s * 0.1f, s * 0.035f, fill);
            c.DrawLine(cx - s * 0.16f, top + s * 0.1f, cx + s * 0.04f, top + s * 0.1f, outline);
        }
        float hx = cx + s * 0.3f, hy = cy + s * 0.22f, w = s * 0.14f, h = s * 0.2f;
        using var glass = new SKPath();
        glass.MoveTo(hx - w, hy - h);
        // The corner order makes the hourglass: top left, top right, bottom left, bottom right.
        // The two diagonals cross in the middle and leave two triangles; going round the corners
        // in turn would give a plain rectangle.
        glass.LineTo(hx + w, hy - h);
        glass.LineTo(hx - w, hy + h);
        glass.LineTo(hx + w, hy + h);
        glass.Close();
        c.DrawPath(glass, fill);
        c.DrawPath(glass, outline);
    });

    public static void Gear(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var path = new SKPath();
        int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            double a = i * Math.PI * 2 / (teeth * 4) - Math.PI / 2;
            // Four corners make a tooth: two on the outer radius, then two on the root radius.
            // With 8 teeth that is 32 corners, 11.25 degrees apart, and the steps between the
            // radii become the sloping flanks.
            float r = (i % 4 == 0 || i % 4 == 1) ? s * 0.44f : s * 0.33f;
            var p = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        path.AddCircle(cx, cy, s * 0.15f, SKPathDirection.CounterClockwise);
        // Even-odd filling leaves the circle inside the outline empty, so the hub is a real hole
        // in the shadow pass as well as the white one, and the button shows through.
        path.FillType = SKPathFillType.EvenOdd;
        using var fill = Shapes.Fill(color);
        c.DrawPath(path, fill);
    });

    public static void ArrowLeft(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.14f);
        // The shaft stops 0.06 s short of the head's point, so its end stays under the head's
        // thick stroke instead of blunting the tip.
        c.DrawLine(cx + s * 0.4f, cy, cx - s * 0.32f, cy, line);
        using var head = new SKPath();
        head.MoveTo(cx - s * 0.05f, cy - s * 0.32f);
        head.LineTo(cx - s * 0.38f, cy);
        // Left open on purpose: closing the path would add an upright bar between the two arms.
        // Check leaves its path open for the same kind of reason.
        head.LineTo(cx - s * 0.05f, cy + s * 0.32f);
        c.DrawPath(head, line);
    });

    public static void Check(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.15f);
        using var path = new SKPath();
        path.MoveTo(cx - s * 0.34f, cy + s * 0.02f);
        // One path rather than two lines, so the corner of the tick is a proper stroke join.
        path.LineTo(cx - s * 0.1f, cy + s * 0.26f);
        path.LineTo(cx + s * 0.36f, cy - s * 0.24f);
        c.DrawPath(path, line);
    });

    public static void Cross(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.15f);
        // Half the width of the cross between line centres; the stroke then adds to it.
        float d = s * 0.27f;
        c.DrawLine(cx - d, cy - d, cx + d, cy + d, line);
        c.DrawLine(cx - d, cy + d, cx + d, cy - d, line);
    });

    /// <summary>A white flag: give up the duel.</summary>
    public static void Flag(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var pole = Shapes.Stroke(color, s * 0.08f);
        float px = cx - s * 0.26f;
        c.DrawLine(px, cy - s * 0.4f, px, cy + s * 0.42f, pole);
        using var cloth = new SKPath();
        cloth.MoveTo(px, cy - s * 0.36f);
        cloth.CubicTo(cx, cy - s * 0.5f, cx + s * 0.1f, cy - s * 0.22f, cx + s * 0.4f, cy - s * 0.34f);
        cloth.LineTo(cx + s * 0.4f, cy + s * 0.04f);
        // This lower edge is the upper one moved down by 0.38 s and traced backwards, so the cloth
        // keeps an even height along its wave. Alter both curves together.
        cloth.CubicTo(cx + s * 0.1f, cy + s * 0.16f, cx, cy - s * 0.12f, px, cy + s * 0.02f);
        cloth.Close();
        using var fill = Shapes.Fill(color);
        c.DrawPath(cloth, fill);
    });

    /// <summary>The lower-case f of a social share, drawn from strokes rather than any brand artwork.</summary>
    public static void SocialF(SKCanvas canvas, float cx, float cy, float s) => Twice(canvas, s, (c, color) =>
    {
        using var line = Shapes.Stroke(color, s * 0.14f);
        line.StrokeCap = SKStrokeCap.Butt;
        float x = cx + s * 0.02f;
        using var path = new SKPath();
        path.MoveTo(x, cy + s * 0.44f);
        path.LineTo(x, cy - s * 0.16f);
        // The first control point is straight above the stem's end, so the stem runs into the hook
        // without a kink, and the last two share a height, so the hook ends level.
        path.CubicTo(x, cy - s * 0.34f, x + s * 0.08f, cy - s * 0.4f, x + s * 0.26f, cy - s * 0.4f);
        c.DrawPath(path, line);
        c.DrawLine(x - s * 0.18f, cy - s * 0.06f, x + s * 0.22f, cy - s * 0.06f, line);
    });
}
