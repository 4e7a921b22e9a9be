namespace Tessaroo.Platform;

/// <summary>An opacity that multiplies into every picture and text of the object and its descendants.</summary>
public sealed class GroupOpacity : Component
{
    public float Alpha { get; set; } = 1f;

    private float alphaAsBuilt;

    protected internal override void Built() => alphaAsBuilt = Alpha;

    protected internal override void Renew() => Alpha = alphaAsBuilt;

    /// <summary>The product of the group opacities from the top of the tree down to <paramref name="go"/>.</summary>
    public static float Effective(GameObject go)
    {
        var a = 1f;
        for (var o = go; o is not null; o = o.Parent)
        {
            var g = o.FirstGroupOpacity;
            if (g is not null && g.Enabled)
            {
                a *= g.Alpha;
            }
        }
        return a;
    }
}
