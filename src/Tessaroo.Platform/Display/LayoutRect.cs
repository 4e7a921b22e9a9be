using System.Numerics;

namespace Tessaroo.Platform;

/// <summary>
/// A horizontal layout rectangle: placed at <see cref="Inset"/> from its parent's left edge
/// (<see cref="ParentLeft"/>, in the parent's local units), <see cref="Width"/> wide. The object's origin sits
/// at the rectangle's centre.
/// </summary>
public sealed class LayoutRect : Component
{
    public float ParentLeft { get; set; }
    public float Inset { get; private set; }
    public float Width { get; private set; }

    private (float ParentLeft, float Inset, float Width) asBuilt;

    protected internal override void Built() => asBuilt = (ParentLeft, Inset, Width);

    protected internal override void Renew() => (ParentLeft, Inset, Width) = asBuilt;

    /// <summary>Sets the inset from the parent's left edge and the width together, and places the object.</summary>
    public void SetInsetAndWidth(float inset, float width)
    {
        Inset = inset;
        Width = width;
        var p = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector3(ParentLeft + inset + width / 2, p.Y, p.Z);
    }
}
