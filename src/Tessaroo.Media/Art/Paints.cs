/*
 * Supplies the colour of a filled shape at a pixel. Linear and Radial turn the position into a
 * number t, and their Ramp turns t into a colour between its stops, while Solid ignores the
 * position. Paints do not change after construction, so one can serve several fills.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Art;

/// <summary>What colour a shape is at a pixel.</summary>
internal abstract class Paint
{
    /// <summary>True when the colour does not change along a row, so a row needs it once.</summary>
    public virtual bool SameAlongRow => false;

    public abstract Rgba At(float x, float y);
}

internal sealed class Solid(Rgba colour) : Paint
{
    public override bool SameAlongRow => true;

    public override Rgba At(float x, float y) => colour;
}

/// <summary>Colour stops along 0..1, evenly spaced unless positions are given.</summary>
internal sealed class Ramp
{
    private readonly Vector4[] colours;
    private readonly float[] positions;

    /// <summary>
    /// Three colours get positions 0, 0.5 and 1. Math.Max keeps a single colour from dividing zero
    /// by zero.
    /// </summary>
    public Ramp(params Rgba[] colours)
        : this(colours, [.. Enumerable.Range(0, colours.Length).Select(i => i / (float)Math.Max(1, colours.Length - 1))])
    {
    }

    /// <summary>
    /// Needs one position per colour in ascending order, because At stops at the first position not
    /// below t. The positions array is kept, not copied, so callers must not change it later.
    /// </summary>
    public Ramp(Rgba[] colours, float[] positions)
    {
        this.colours = [.. colours.Select(c => new Vector4(c.R, c.G, c.B, c.A))];
        this.positions = positions;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgba At(float t)
    {
        // Stays in force when t lies beyond the last position; t before the first takes the first
        // colour, so gradients never extrapolate.
        var c = colours[^1];
        if (t <= positions[0])
        {
            c = colours[0];
        }
        else
        {
            for (int i = 1; i < positions.Length; i++)
            {
                if (t <= positions[i])
                {
                    float span = positions[i] - positions[i - 1];
                    c = Vector4.Lerp(colours[i - 1], colours[i], span > 0f ? (t - positions[i - 1]) / span : 1f);
                    break;
                }
            }
        }

        return new Rgba(c.X, c.Y, c.Z, c.W);
    }
}

/// <summary>A gradient along the line from (x0, y0) to (x1, y1).</summary>
internal sealed class Linear : Paint
{
    private readonly float x0, y0, dx, dy;
    private readonly Ramp ramp;

    public Linear(float x0, float y0, float x1, float y1, Ramp ramp)
    {
        this.x0 = x0;
        this.y0 = y0;
        float len2 = ((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0));
        // Dividing by the squared length lets At get t from a plain dot product: 0 at the start
        // point, 1 at the end. Vertical(10, 115) stores dy = 1/105, so y = 62.5 gives 0.5. The two
        // points must differ.
        dx = (x1 - x0) / len2;
        dy = (y1 - y0) / len2;
        this.ramp = ramp;
    }

    public override bool SameAlongRow => dx == 0f;

    public static Linear Vertical(float top, float bottom, params Rgba[] colours) => new(0f, top, 0f, bottom, new Ramp(colours));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Rgba At(float x, float y) => ramp.At(((x - x0) * dx) + ((y - y0) * dy));
}

/// <summary>A gradient outward from a centre; rx and ry stretch it into an ellipse.</summary>
internal sealed class Radial : Paint
{
    private readonly float cx, cy, irx, iry;
    private readonly Ramp ramp;

    public Radial(float cx, float cy, float rx, float ry, Ramp ramp)
    {
        this.cx = cx;
        this.cy = cy;
        // Stored as reciprocals so that At only multiplies; t is 1 on the ellipse's edge, and
        // neither radius may be zero.
        irx = 1f / rx;
        iry = 1f / ry;
        this.ramp = ramp;
    }

    public Radial(float cx, float cy, float r, params Rgba[] colours)
        : this(cx, cy, r, r, new Ramp(colours))
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Rgba At(float x, float y) => ramp.At(Shape.Length((x - cx) * irx, (y - cy) * iry));
}
