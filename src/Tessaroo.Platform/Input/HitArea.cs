using System.Numerics;

namespace Tessaroo.Platform;

/// <summary>
/// Makes an object a pointer target: a rectangle of <see cref="Size"/> local units centred on <see cref="Centre"/>
/// (the object's origin unless set).
/// A target without handlers still swallows what lands on it.
/// </summary>
public sealed class HitArea : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The middle of the rectangle in the object's local units.</summary>
    public Vector2 Centre { get; set; }

    private (Vector2 Size, Vector2 Centre) asBuilt;

    protected internal override void Built() => asBuilt = (Size, Centre);

    protected internal override void Renew() => (Size, Centre) = asBuilt;

    /// <summary>Whether a world point lies inside the rectangle, tested in the object's local space.</summary>
    public bool Contains(Vector3 world)
    {
        // A target squashed to nothing (scaled to 0 by an effect) covers nothing; the inverse transform
        // would otherwise map every point onto its centre.
        var scale = GameObject.LossyScale;
        if (scale.X == 0 || scale.Y == 0)
        {
            return false;
        }
        var local = GameObject.InverseTransformPoint(world);
        return MathF.Abs(local.X - Centre.X) <= Size.X / 2 && MathF.Abs(local.Y - Centre.Y) <= Size.Y / 2;
    }
}
