using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using PlatformImage = Tessaroo.Platform.Image;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// A 64-bit fingerprint of everything a frame would draw: which pictures and texts, where, how large, turned
/// how far and how opaque. Equal fingerprints mean the same pixels, so an unchanged frame need not be drawn.
/// </summary>
internal struct FrameSignature
{
    private const ulong Prime = 1099511628211UL;
    private ulong hash;

    public static FrameSignature Start() => new() { hash = 14695981039346656037UL };

    public readonly ulong Value => hash;

    public void Add(int v) => hash = (hash ^ (uint)v) * Prime;

    // 0 and -0 are one value, as the screen's visual version takes them (adding 0 makes -0 into 0).
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v + 0f));

    // Strings by identity: a text that is rewritten gets a new string, and a false "changed" only costs a draw.
    public void Add(object? o) => Add(o is null ? 0 : RuntimeHelpers.GetHashCode(o));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Color4 c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    /// <summary>Everything of one object that the renderer reads.</summary>
    public void AddObject(GameObject go, PlatformImage? image, Text? text, float group)
    {
        Add(go.Position);
        Add(go.LossyScale);
        var r = go.Rotation;
        Add(r.Z);
        Add(r.W);
        Add(group);
        if (image is not null)
        {
            Add(image.Sprite);
            Add(image.Size.X);
            Add(image.Size.Y);
            Add(image.Color);
        }
        if (text is not null)
        {
            Add(text.Version);
            Add(text.FontSize);
            Add(text.Color);
            Add((int)text.Align);
        }
    }

    /// <summary>
    /// Fills <paramref name="shown"/> with the screen's drawing order and fingerprints the whole frame, and
    /// separately the leading run of pictures under a <see cref="StaticLayer"/> (drawn before anything else).
    /// </summary>
    public static (ulong Whole, ulong Static, int StaticEnd) Measure(Scene? scene, Letterbox box, List<GameObject> shown, DirtyRegion? dirty = null)
    {
        dirty?.Begin();
        var whole = Start();
        whole.Add(box.Scale);
        whole.Add(box.OffsetX);
        whole.Add(box.OffsetY);
        // The background cache holds pixels: drawn for another letterbox (a frame whose box was worked out before
        // the window's new size was seen), it is stale however still its pictures stand.
        var still = Start();
        still.Add(box.Scale);
        still.Add(box.OffsetX);
        still.Add(box.OffsetY);
        var staticEnd = 0;
        if (scene is null)
        {
            shown.Clear();
        }
        else
        {
            var viewScale = Letterbox.ViewScale(scene);
            whole.Add(viewScale);
            still.Add(viewScale);
            scene.ListDrawn(shown);
            var leading = true;
            for (var i = 0; i < shown.Count; i++)
            {
                var go = shown[i];
                if (!Drawable(go, out var image, out var text, out var group))
                {
                    continue;
                }
                var one = Start();
                one.AddObject(go, image, text, group);
                whole.Add((int)one.hash);
                whole.Add((int)(one.hash >> 32));
                if (leading && IsStatic(go))
                {
                    still.Add((int)one.hash);
                    still.Add((int)(one.hash >> 32));
                    staticEnd = i + 1;
                }
                else
                {
                    leading = false;
                    dirty?.Add(go, one.hash, image, text, box, viewScale);
                }
            }
        }
        dirty?.End();
        return (whole.Value, still.Value, staticEnd);
    }

    /// <summary>What of an object would be drawn: its picture and text if visible, and its group opacity.</summary>
    public static bool Drawable(GameObject go, out PlatformImage? image, out Text? text, out float group)
    {
        image = go.FirstImage;
        text = go.FirstText;
        if (image is not { Enabled: true } || image.Color.A <= 0 || image.Sprite.Length == 0)
        {
            image = null;
        }
        if (text is not { Enabled: true } || text.Color.A <= 0 || text.Chars.Length == 0)
        {
            text = null;
        }
        group = image is null && text is null ? 0 : GroupOpacity.Effective(go);
        return group > 0;
    }

    private static bool IsStatic(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (o.HasStaticLayer)
            {
                return true;
            }
        }
        return false;
    }
}
