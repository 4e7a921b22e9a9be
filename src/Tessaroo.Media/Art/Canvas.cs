using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaroo.Media.Art;

internal enum Blend
{
    /// <summary>Paint over what is there.</summary>
    Over,

    /// <summary>Add light: fire, sparks, glows.</summary>
    Add,
}

/// <summary>
/// A picture being painted: premultiplied float RGBA, so layering many soft edges never bands or darkens fringes.
/// Every fill samples the shape's distance at pixel centres and turns it into coverage. The art is drawn in design
/// units; the canvas holds <see cref="Scale"/> pixels for each, so the same painting comes out at any size.
/// </summary>
internal sealed unsafe class Canvas : IDisposable
{
    // Big fills are split by rows across cores; small ones are cheaper done in place.
    private const int ParallelArea = 120_000;

    // Runs stop a little short of the distance bound: a few of the fields are only close to true distances.
    private const float SkipSafety = 0.9f;

    private CanvasMemory.Block? block;

    // Design units per pixel, across and down: the pixel counts are whole, so each is a hair off the scale.
    private readonly float unitsX;
    private readonly float unitsY;

    public Canvas(int width, int height, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
        PixelWidth = Pixels(width, scale);
        PixelHeight = Pixels(height, scale);
        unitsX = (float)width / PixelWidth;
        unitsY = (float)height / PixelHeight;
        block = CanvasMemory.Take(PixelWidth * PixelHeight);
    }

    /// <summary>Width in design units, the units every shape is given in.</summary>
    public int Width { get; }

    /// <summary>Height in design units.</summary>
    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>The pixels <paramref name="units"/> design units take at <paramref name="scale"/>: at least one.</summary>
    public static int Pixels(int units, float scale) => Math.Max(1, (int)MathF.Round(units * scale));

    /// <summary>
    /// Paints the shape. <paramref name="soft"/> is the width of the edge ramp in pixels: 1 is a crisp anti-aliased
    /// edge, more is a blurred one (shadows, glows).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float soft = 1f, Blend blend = Blend.Over)
    {
        // The ramp in pixels: a blur keeps its size in the design, a crisp edge stays (at most) a pixel wide.
        var ramp = MathF.Max(soft * Scale, MathF.Min(soft, 1f));
        var b = shape.Bounds.Expand((ramp + 1f) / Scale);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 / unitsX)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0 / unitsY));
        int x1 = Math.Min(PixelWidth, (int)MathF.Ceiling(b.X1 / unitsX)), y1 = Math.Min(PixelHeight, (int)MathF.Ceiling(b.Y1 / unitsY));
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        if ((x1 - x0) * (y1 - y0) < ParallelArea)
        {
            for (int y = y0; y < y1; y++)
            {
                FillRow(y, x0, x1, shape, paint, ramp, blend);
            }
        }
        else
        {
            Parallel.For(y0, y1, y => FillRow(y, x0, x1, shape, paint, ramp, blend));
        }
    }

    public void Fill(Shape shape, Rgba colour, float soft = 1f, Blend blend = Blend.Over) => Fill(shape, new Solid(colour), soft, blend);

    /// <summary>
    /// A blurred dark copy of the shape below and behind it. Its middle is left out, since the shape itself covers
    /// it; a band under the shape's edge stays so the two edges leave no seam.
    /// </summary>
    public void Shadow(Shape shape, float dy, float blur, float alpha, float spread = 0f) =>
        Fill(shape.Grow(spread).Shift(0f, dy).Minus(shape.Grow(-3f)), Rgba.Black.WithAlpha(alpha), blur);

    /// <summary>Light along the top inner edge and shade along the bottom one: the shape looks raised.</summary>
    public void Bevel(Shape shape, float depth, Rgba light, Rgba dark, float soft = 1.5f)
    {
        Fill(shape.Minus(shape.Shift(0f, depth)), light, soft);
        Fill(shape.Minus(shape.Shift(0f, -depth)), dark, soft);
    }

    private Span<Vector4> Area => block is { } b ? new(b.Pixels, PixelWidth * PixelHeight) : throw new ObjectDisposedException(nameof(Canvas));

    public void Dispose()
    {
        if (block is { } b)
        {
            CanvasMemory.Give(b);
            block = null;
        }
    }

    /// <summary>Re-colours every pixel, keeping its coverage: the disabled face of a button.</summary>
    public void Recolour(Func<Rgba, Rgba> change)
    {
        var pixels = Area;
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.W <= 0f)
            {
                continue;
            }

            var c = change(new Rgba(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W));
            pixels[i] = Premultiply(c, 1f);
        }
    }

    /// <summary>
    /// Straight-alpha RGBA8, row 0 at the top, <paramref name="width"/> pixels wide. A wider picture than the canvas
    /// repeats the canvas's middle column: pictures that are the same all along their middle (panels, rows, buttons)
    /// are painted narrow and stretched here, pixel for pixel what a full-width painting would give.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8(int width)
    {
        var bytes = GC.AllocateUninitializedArray<byte>(width * PixelHeight * 4);
        var dst = MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());
        int mid = PixelWidth / 2, extra = width - PixelWidth;
        for (int y = 0; y < PixelHeight; y++)
        {
            var src = Area.Slice(y * PixelWidth, PixelWidth);
            var row = dst.Slice(y * width, width);
            for (int x = 0; x < PixelWidth; x++)
            {
                row[x < mid ? x : x + extra] = ToRgba8(src[x]);
            }

            row.Slice(mid, extra + 1).Fill(row[mid + extra]);
        }

        return bytes;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ToRgba8(Vector4 p)
    {
        if (p.W < 0.5f / 255f)
        {
            return 0u;
        }

        var c = Vector4.Min((p * (p.W >= 1f ? 255f : 255f / p.W)) + new Vector4(0.5f), new Vector4(255.4f));
        uint a = (uint)((MathF.Min(p.W, 1f) * 255f) + 0.5f);
        // Little-endian: the first byte in memory is red.
        return (uint)c.X | ((uint)c.Y << 8) | ((uint)c.Z << 16) | (a << 24);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Premultiply(Rgba c, float cov)
    {
        float a = c.A * cov;
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }

    /// <summary>
    /// One row of a fill, in pixels; the shape and the paint are asked at the pixel centres' design positions. The
    /// distance field changes by at most a pixel per pixel, so a pixel well outside the edge ramp tells how many of
    /// the next pixels are outside too, and one well inside how many are fully covered; only the pixels near an edge
    /// pay for a distance.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRow(int y, int x0, int x1, Shape shape, Paint paint, float ramp, Blend blend)
    {
        float fy = (y + 0.5f) * unitsY;
        float invRamp = 1f / ramp, half = ramp * 0.5f, scale = Scale, ux = unitsX;
        bool smooth = ramp > 1.5f;
        bool rowColour = paint.SameAlongRow;
        var colour = rowColour ? paint.At((x0 + 0.5f) * ux, fy) : default;
        var row = Area.Slice(y * PixelWidth, PixelWidth);
        int x = x0;
        while (x < x1)
        {
            float d = shape.Distance((x + 0.5f) * ux, fy) * scale;
            if (d >= half)
            {
                x += 1 + (int)((d - half) * SkipSafety);
                continue;
            }

            int run = 1;
            float cov = 1f;
            if (d <= -half)
            {
                run = Math.Min(x1 - x, 1 + (int)((-d - half) * SkipSafety));
            }
            else
            {
                cov = 0.5f - (d * invRamp);
                if (smooth)
                {
                    cov = cov * cov * (3f - (2f * cov));
                }
            }

            var span = row.Slice(x, run);
            if (rowColour)
            {
                var src = Premultiply(colour, cov);
                float keep = 1f - src.W;
                if (blend == Blend.Add)
                {
                    for (int k = 0; k < span.Length; k++)
                    {
                        span[k] = Vector4.Min(Vector4.One, span[k] + src);
                    }
                }
                else
                {
                    for (int k = 0; k < span.Length; k++)
                    {
                        span[k] = src + (span[k] * keep);
                    }
                }
            }
            else
            {
                for (int k = 0; k < span.Length; k++)
                {
                    var src = Premultiply(paint.At((x + k + 0.5f) * ux, fy), cov);
                    span[k] = blend == Blend.Add ? Vector4.Min(Vector4.One, span[k] + src) : src + (span[k] * (1f - src.W));
                }
            }

            x += run;
        }
    }
}
