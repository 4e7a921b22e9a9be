using System.Numerics;

namespace Tessaroo.Platform;

/// <summary>A child that tells the row layout where its visible middle is, in its own units.</summary>
public interface ILayoutAnchor
{
    Vector2 LayoutCentre { get; }
}

/// <summary>
/// Places the shown children side by side in child order, <see cref="Spacing"/> apart, centred on the object.
/// Like a layout group it rebuilds only when the set of shown children changes (before the frame is drawn),
/// so a child that is being dragged is not pulled back while nothing else changes.
/// </summary>
public sealed class RowLayout : Component
{
    private bool dirty = true;

    [MadeOnce]
    private Action? onChanged;

    public float Spacing { get; set; } = 360;
    public float RowY { get; set; }

    private (float Spacing, float RowY) asBuilt;

    protected internal override void Built() => asBuilt = (Spacing, RowY);

    protected internal override void Renew()
    {
        (Spacing, RowY) = asBuilt;
        dirty = true;
    }

    protected internal override void Awake()
    {
        // Woken again on a screen used again: it listens and is listed already.
        if (onChanged is not null)
        {
            return;
        }
        onChanged = MarkDirty;
        GameObject.ChildrenChangedEvent += onChanged;
        Scene.Engine.RegisterLayout(this);
    }

    public void MarkDirty() => dirty = true;

    /// <summary>Lays the row out now if its children changed since the last time (otherwise at the frame's end).</summary>
    public void LayoutIfDirty()
    {
        if (!dirty || !IsActiveAndEnabled)
        {
            return;
        }
        dirty = false;
        var kids = GameObject.Children;
        var n = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            if (kids[i].ActiveSelf)
            {
                n++;
            }
        }
        var x = -(n - 1) * Spacing / 2;
        for (var i = 0; i < kids.Count; i++)
        {
            if (!kids[i].ActiveSelf)
            {
                continue;
            }
            var p = kids[i].LocalPosition;
            var anchor = kids[i].GetComponent<ILayoutAnchor>();
            var centre = anchor is null ? Vector2.Zero : anchor.LayoutCentre * new Vector2(kids[i].LocalScale.X, kids[i].LocalScale.Y);
            kids[i].LocalPosition = new Vector3(x - centre.X, RowY - centre.Y, p.Z);
            x += Spacing;
        }
    }
}
