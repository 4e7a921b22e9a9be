using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Art;

/// <summary>An axis-aligned pixel rectangle; painting only visits the pixels inside a shape's box.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public Box Expand(float r) => new(X0 - r, Y0 - r, X1 + r, Y1 + r);

    public Box Move(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// A signed distance field in pixels: negative inside, positive outside, changing by at most 1 per pixel, so
/// painting can skip runs of pixels that are surely all inside or all outside.
/// Shapes are small classes rather than generic structs on purpose: a few dozen methods compile once, fully optimised,
/// where generic compositions would each cost the JIT a fresh copy at start-up.
/// </summary>
internal abstract class Shape
{
    public abstract Box Bounds { get; }

    public abstract float Distance(float x, float y);

    public Shape Or(Shape other) => new Union([.. PartsOf(this), .. PartsOf(other)]);

    public Shape Minus(Shape other) => new Subtract(this, other);

    public Shape And(Shape other) => new Intersect(this, other);

    /// <summary>Grows (positive) or shrinks (negative) the shape; growing also rounds its corners.</summary>
    public Shape Grow(float by) => new Inflate(this, by);

    /// <summary>A band of the given width centred on the shape's edge.</summary>
    public Shape Ring(float width) => new Outline(this, width);

    public Shape Shift(float dx, float dy) => new Move(this, dx, dy);

    /// <summary>Turns the shape about a point, clockwise on screen, in degrees.</summary>
    public Shape Turn(float cx, float cy, float degrees) => new Rotate(this, cx, cy, degrees);

    /// <summary>Scales about the origin: a layout drawn on a fixed grid, painted at another size.</summary>
    public Shape Zoom(float s) => s == 1f ? this : new Scaled(this, s);

    /// <summary>Several shapes as one.</summary>
    public static Shape All(IEnumerable<Shape> shapes) => new Union([.. shapes.SelectMany(PartsOf)]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    private static Shape[] PartsOf(Shape s) => s is Union u ? u.Parts : [s];

    /// <summary>
    /// The union of several shapes. A part whose box is farther away than the nearest distance found so far cannot be
    /// nearer itself, so it is not asked: that keeps many-part glyphs and trophies cheap.
    /// </summary>
    private sealed class Union : Shape
    {
        private readonly Box[] boxes;

        public Union(Shape[] parts)
        {
            Parts = parts;
            boxes = [.. parts.Select(p => p.Bounds)];
            var b = boxes[0];
            foreach (var box in boxes)
            {
                b = b.Union(box);
            }

            Bounds = b;
        }

        public Shape[] Parts { get; }

        public override Box Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float d = float.MaxValue;
            for (int i = 0; i < Parts.Length; i++)
            {
                var b = boxes[i];
                float ox = MathF.Max(MathF.Max(b.X0 - x, x - b.X1), 0f), oy = MathF.Max(MathF.Max(b.Y0 - y, y - b.Y1), 0f);
                float boxDistance2 = (ox * ox) + (oy * oy);
                if (boxDistance2 > 0f && d < float.MaxValue && (d <= 0f || boxDistance2 >= d * d))
                {
                    continue;
                }

                d = MathF.Min(d, Parts[i].Distance(x, y));
            }

            return d;
        }
    }

    private sealed class Subtract(Shape a, Shape b) : Shape
    {
        public override Box Bounds => a.Bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    }

    private sealed class Intersect(Shape a, Shape b) : Shape
    {
        public override Box Bounds => a.Bounds.Intersect(b.Bounds);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class Inflate(Shape a, float by) : Shape
    {
        public override Box Bounds => a.Bounds.Expand(MathF.Max(by, 0f));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => a.Distance(x, y) - by;
    }

    private sealed class Outline(Shape a, float width) : Shape
    {
        public override Box Bounds => a.Bounds.Expand(width / 2f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(a.Distance(x, y)) - (width / 2f);
    }

    private sealed class Move(Shape a, float dx, float dy) : Shape
    {
        public override Box Bounds => a.Bounds.Move(dx, dy);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => a.Distance(x - dx, y - dy);
    }

    private sealed class Scaled(Shape a, float s) : Shape
    {
        private readonly float inv = 1f / s;

        public override Box Bounds => new(a.Bounds.X0 * s, a.Bounds.Y0 * s, a.Bounds.X1 * s, a.Bounds.Y1 * s);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => a.Distance(x * inv, y * inv) * s;
    }

    private sealed class Rotate : Shape
    {
        private readonly Shape a;
        private readonly float cx, cy, cos, sin;

        public Rotate(Shape a, float cx, float cy, float degrees)
        {
            this.a = a;
            this.cx = cx;
            this.cy = cy;
            (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            var b = a.Bounds;
            float hx = (b.X1 - b.X0) / 2f, hy = (b.Y1 - b.Y0) / 2f;
            float mx = ((b.X0 + b.X1) / 2f) - cx, my = ((b.Y0 + b.Y1) / 2f) - cy;
            float rx = (mx * cos) - (my * sin) + cx, ry = (mx * sin) + (my * cos) + cy;
            float ex = MathF.Abs(hx * cos) + MathF.Abs(hy * sin), ey = MathF.Abs(hx * sin) + MathF.Abs(hy * cos);
            Bounds = new Box(rx - ex, ry - ey, rx + ex, ry + ey);
        }

        public override Box Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            return a.Distance(cx + (dx * cos) + (dy * sin), cy - (dx * sin) + (dy * cos));
        }
    }
}

internal sealed class Circle(float cx, float cy, float r) : Shape
{
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => Length(x - cx, y - cy) - r;
}

/// <summary>An ellipse; the distance is approximate but good for the one-pixel edge ramp at modest aspect ratios.</summary>
internal sealed class Ellipse(float cx, float cy, float rx, float ry) : Shape
{
    private readonly float irx = 1f / rx, iry = 1f / ry;

    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float u = (x - cx) * irx, v = (y - cy) * iry;
        float k0 = Length(u, v);
        float k1 = Length(u * irx, v * iry);
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }
}

/// <summary>A rectangle with rounded corners, given by its centre, half size and corner radius.</summary>
internal sealed class RoundRect(float cx, float cy, float hw, float hh, float r) : Shape
{
    public override Box Bounds => new(cx - hw, cy - hh, cx + hw, cy + hh);

    public static RoundRect FromEdges(float x, float y, float w, float h, float r) => new(x + (w / 2), y + (h / 2), w / 2, h / 2, r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}

/// <summary>A straight stroke with round caps.</summary>
internal sealed class Capsule(float ax, float ay, float bx, float by, float r) : Shape
{
    private readonly float ex = bx - ax, ey = by - ay, invLen2 = 1f / MathF.Max(1e-6f, ((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));

    public override Box Bounds => new(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - ax, py = y - ay;
        float h = Math.Clamp(((px * ex) + (py * ey)) * invLen2, 0f, 1f);
        return Length(px - (ex * h), py - (ey * h)) - r;
    }
}

/// <summary>
/// A circular stroke with round caps from one angle to another, clockwise on screen (y down), in degrees;
/// 0 points right, 90 down.
/// </summary>
internal sealed class Arc : Shape
{
    private readonly float cx, cy, radius, r, midCos, midSin, halfSin, halfCos;

    public Arc(float cx, float cy, float radius, float fromDeg, float toDeg, float thickness)
    {
        this.cx = cx;
        this.cy = cy;
        this.radius = radius;
        r = thickness / 2f;
        float mid = (fromDeg + toDeg) / 2f * MathF.PI / 180f;
        float half = MathF.Abs(toDeg - fromDeg) / 2f * MathF.PI / 180f;
        (midSin, midCos) = MathF.SinCos(mid);
        (halfSin, halfCos) = MathF.SinCos(half);
    }

    public override Box Bounds => new(cx - radius - r, cy - radius - r, cx + radius + r, cy + radius + r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        // In the arc's own frame "along" points at its middle and "across" is the unsigned sideways part.
        float along = (dx * midCos) + (dy * midSin);
        float across = MathF.Abs((-dx * midSin) + (dy * midCos));
        return (halfCos * across > halfSin * along
            ? Length(across - (halfSin * radius), along - (halfCos * radius))
            : MathF.Abs(Length(dx, dy) - radius)) - r;
    }
}

/// <summary>A closed polygon with exact distance; any winding, may be concave.</summary>
internal sealed class Polygon : Shape
{
    private readonly Vector2[] v;
    private readonly Vector2[] edges;
    private readonly float[] invEdge2;

    public Polygon(params Vector2[] points)
    {
        v = points;
        edges = [.. points.Select((p, i) => points[(i + points.Length - 1) % points.Length] - p)];
        invEdge2 = [.. edges.Select(e => 1f / MathF.Max(1e-9f, e.LengthSquared()))];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }

        Bounds = new Box(x0, y0, x1, y1);
    }

    public override Box Bounds { get; }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Polygon Star(float cx, float cy, float outer, float inner, int points = 5, float turnDeg = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = ((-90f + turnDeg) * MathF.PI / 180f) + (i * MathF.PI / points);
            float rr = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (rr * MathF.Cos(a)), cy + (rr * MathF.Sin(a)));
        }

        return new Polygon(pts);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = edges[i], w = p - v[i];
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) * invEdge2[i], 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }
}
