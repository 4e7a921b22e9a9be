/*
 * Draws white button glyphs on a 96-unit grid. Each public method joins or cuts simple shapes into
 * one outline and passes it to Glyph, which scales it to the canvas width and paints a shifted
 * dark copy, then the white one on top. Arrow and ArrowAlong build the heads for Refresh, Undo and
 * Retry. No state is kept between calls, so the canvas alone carries the result.
 */
using System.Numerics;

namespace Tessaroo.Media.Art;

/// <summary>White glyphs for round buttons, laid out on a 96 px square with a soft shadow for depth.</summary>
internal static class IconArt
{
    /// <summary>
    /// Full line width in grid units. Arc halves its thickness itself, but Capsule takes a radius,
    /// hence Stroke / 2f in Undo.
    /// </summary>
    private const float Stroke = 9f;

    public static void Pause(Canvas c) =>
        Glyph(c, RoundRect.FromEdges(25f, 20f, 16f, 56f, 5f).Or(RoundRect.FromEdges(55f, 20f, 16f, 56f, 5f)));

    public static void Refresh(Canvas c)
    {
        const float r = 25f;
        Glyph(c, new Arc(48f, 48f, r, 200f, 320f, Stroke).Or(ArrowAlong(48f, 48f, r, 320f, 1f))
            .Or(new Arc(48f, 48f, r, 20f, 140f, Stroke)).Or(ArrowAlong(48f, 48f, r, 140f, 1f)));
    }

    public static void Undo(Canvas c)
    {
        var path = new Capsule(30f, 34f, 56f, 34f, Stroke / 2f).Or(new Capsule(56f, 74f, 34f, 74f, Stroke / 2f))
            .Or(new Arc(56f, 54f, 20f, -90f, 90f, Stroke));
        Glyph(c, path.Or(Arrow(20f, 34f, -1f, 0f, 14f)));
    }

    public static void Bomb(Canvas c)
    {
        var body = new Circle(44f, 56f, 25f);
        var cap = RoundRect.FromEdges(54f, 24f, 16f, 14f, 3f).Turn(62f, 31f, 45f);
        // Angles run clockwise from the right, so the fuse leaves the cap near (66, 32) at 170
        // degrees and ends at (76, 20), under the spark.
        var fuse = new Arc(76f, 30f, 10f, 170f, 270f, 5f);
        var spark = Polygon.Star(77f, 17f, 10f, 3.5f, 6, 15f);
        Glyph(c, body.Or(cap).Or(fuse).Or(spark));
        c.Fill(new Ellipse(35f, 47f, 6f, 4f).Turn(35f, 47f, -35f), Rgba.Hex(0x8A96B8).WithAlpha(0.7f), 2f);
    }

    public static void Share(Canvas c)
    {
        var links = new Capsule(30f, 48f, 66f, 26f, 3.5f).Or(new Capsule(30f, 48f, 66f, 70f, 3.5f));
        var nodes = new Circle(66f, 25f, 12f).Or(new Circle(29f, 48f, 12f)).Or(new Circle(66f, 71f, 12f));
        Glyph(c, links.Or(nodes));
    }

    public static void Close(Canvas c) =>
        Glyph(c, new Capsule(27f, 27f, 69f, 69f, 6.5f).Or(new Capsule(69f, 27f, 27f, 69f, 6.5f)));

    public static void Sound(Canvas c)
    {
        var speaker = RoundRect.FromEdges(14f, 36f, 18f, 24f, 3f).Or(new Polygon(new(28f, 36f), new(48f, 19f), new(48f, 77f), new(28f, 60f)).Grow(2f));
        var waves = new Arc(50f, 48f, 14f, -45f, 45f, 6.5f).Or(new Arc(50f, 48f, 27f, -48f, 48f, 6.5f));
        Glyph(c, speaker.Or(waves));
    }

    public static void Music(Canvas c)
    {
        var heads = new Ellipse(30f, 71f, 12f, 9f).Turn(30f, 71f, -22f).Or(new Ellipse(68f, 63f, 12f, 9f).Turn(68f, 63f, -22f));
        var stems = new Capsule(40f, 69f, 40f, 24f, 3.5f).Or(new Capsule(78f, 61f, 78f, 16f, 3.5f));
        var beam = new Polygon(new(37f, 20f), new(81f, 11f), new(81f, 24f), new(37f, 33f)).Grow(1f);
        Glyph(c, heads.Or(stems).Or(beam));
    }

    public static void Retry(Canvas c)
    {
        const float r = 26f;
        // The end stays above 360 on purpose: 295 to 580 sweeps 285 degrees clockwise. Writing 580
        // as 220 would make Arc draw the 75-degree gap instead. The head sits at the start and
        // points back into that gap.
        Glyph(c, new Arc(48f, 50f, r, 295f, 580f, Stroke).Or(ArrowAlong(48f, 50f, r, 295f, -1f)));
    }

    public static void Home(Canvas c)
    {
        var roof = new Capsule(14f, 47f, 48f, 17f, 5.5f).Or(new Capsule(48f, 17f, 82f, 47f, 5.5f));
        // The door reaches y = 87, below the grown house bottom at 82, so its lower rounded
        // corners fall outside and the opening runs through the floor.
        var house = new Polygon(new(24f, 44f), new(48f, 24f), new(72f, 44f), new(72f, 80f), new(24f, 80f)).Grow(2f)
            .Minus(RoundRect.FromEdges(41f, 57f, 14f, 30f, 4f));
        Glyph(c, roof.Or(house));
    }

    public static void Play(Canvas c) =>
        Glyph(c, new Polygon(new(35f, 24f), new(73f, 48f), new(35f, 72f)).Grow(5f));

    public static void Lock(Canvas c)
    {
        var shackle = new Arc(48f, 38f, 16f, 180f, 360f, 8f).Or(new Capsule(32f, 38f, 32f, 48f, 4f)).Or(new Capsule(64f, 38f, 64f, 48f, 4f));
        var body = RoundRect.FromEdges(21f, 45f, 54f, 39f, 8f)
            .Minus(new Circle(48f, 60f, 5.5f).Or(new Capsule(48f, 60f, 48f, 72f, 2.8f)));
        Glyph(c, shackle.Or(body));
    }

    /// <summary>A white glyph over its own soft shadow.</summary>
    private static void Glyph(Canvas c, Shape shape)
    {
        // Offset and softness are scaled along with the shape, so the shadow keeps its proportions
        // at each canvas size.
        float s = c.Width / 96f;
        var scaled = shape.Zoom(s);
        c.Fill(scaled.Shift(0f, 3f * s), Rgba.Black.WithAlpha(0.25f), 3f * s);
        c.Fill(scaled, Rgba.White);
    }

    /// <summary>A rounded arrowhead with its tip at (x, y) pointing along (dx, dy).</summary>
    internal static Shape Arrow(float x, float y, float dx, float dy, float size)
    {
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(x, y);
        var back = tip - (dir * size * 1.1f);
        // The front vertex stops 2 units short because Grow(2f) adds them back as a rounded point
        // ending exactly at (x, y). The direction must not be zero, or Normalize yields NaN.
        return new Polygon(tip - (dir * 2f), back + (side * size), back - (side * size)).Grow(2f);
    }

    /// <summary>An arrowhead at the end of an arc, pointing on clockwise (+1) or counter-clockwise (-1).</summary>
    private static Shape ArrowAlong(float cx, float cy, float r, float deg, float turn)
    {
        // The clockwise tangent at an angle is (-sin, cos), and turn flips it. The tip lies 13
        // units past the arc's end and the base 13.2 behind the tip, so the head covers the arc's
        // round cap.
        var (sin, cos) = MathF.SinCos(deg * MathF.PI / 180f);
        float tx = -sin * turn, ty = cos * turn;
        return Arrow(cx + (cos * r) + (tx * 13f), cy + (sin * r) + (ty * 13f), tx, ty, 12f);
    }
}
