using System.Numerics;

namespace Tessaroo.Play;

/// <summary>
/// The way a hand carries a piece: a gentle curve from where it was taken to where it goes down, slow to start,
/// quick in the middle, slowing to a stop; longer ways take longer, as a person's would.
/// </summary>
public struct GlidePath
{
    /// <summary>The shortest carry, in seconds.</summary>
    public const float MinSeconds = 0.45f;

    /// <summary>The longest carry, in seconds.</summary>
    public const float MaxSeconds = 1.1f;

    /// <summary>Design units covered per second on top of the shortest carry.</summary>
    public const float UnitsPerSecond = 1400f;

    /// <summary>How far the curve bows out, as a share of the way's length.</summary>
    private const float Bow = 0.12f;

    private Vector3 from;
    private Vector3 bend;
    private Vector3 to;
    private float elapsed;

    public GlidePath(Vector3 from, Vector3 to)
    {
        this.from = from;
        this.to = to;
        var way = to - from;
        var length = way.Length();
        Seconds = Math.Clamp(MinSeconds + length / UnitsPerSecond, MinSeconds, MaxSeconds);
        // Bow to the side, always the same way round, so the same game is carried the same way.
        var side = length > 0 ? new Vector3(-way.Y, way.X, 0) / length : Vector3.Zero;
        bend = (from + to) / 2 + side * (length * Bow);
        elapsed = 0;
    }

    public float Seconds { get; }

    public readonly bool Done => elapsed >= Seconds;

    public readonly Vector3 End => to;

    /// <summary>Moves on by <paramref name="dt"/> seconds and returns the point reached.</summary>
    public Vector3 Advance(float dt)
    {
        elapsed = MathF.Min(Seconds, elapsed + MathF.Max(0, dt));
        return At(Ease(Seconds > 0 ? elapsed / Seconds : 1));
    }

    /// <summary>Ease in and out (cubic): no jerk at the start, none at the stop.</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
    }

    private readonly Vector3 At(float e)
    {
        // A quadratic curve through the bend point's pull; it starts and ends exactly on its ends.
        var u = 1 - e;
        return u * u * from + 2 * u * e * bend + e * e * to;
    }
}
