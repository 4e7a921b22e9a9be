using System.Numerics;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using PlatformImage = Tessaroo.Platform.Image;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// Which part of the window changed since the last frame: the union of the old and new bounds of every picture
/// or text that moved, changed, appeared or went away. Kept per object by identity, so pooled objects cost no
/// allocation once seen.
/// </summary>
internal sealed class DirtyRegion
{
    private const float Pad = 3f;
    private readonly Dictionary<GameObject, Entry> last = new(2048, ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> gone = new(256);
    private int frame;
    private float minX, minY, maxX, maxY;

    public bool IsEmpty => maxX <= minX || maxY <= minY;

    public void Begin()
    {
        frame++;
        (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    }

    /// <summary>One drawable object of this frame, with its fingerprint.</summary>
    public void Add(GameObject go, ulong signature, PlatformImage? image, Text? text, Letterbox box, float viewScale)
    {
        var bounds = Bounds(go, image, text, box, viewScale);
        if (last.TryGetValue(go, out var old))
        {
            if (old.Signature != signature)
            {
                Union(old.Bounds);
                Union(bounds);
            }
        }
        else
        {
            Union(bounds);
        }
        last[go] = new Entry(signature, bounds, frame);
    }

    /// <summary>Adds the places of objects drawn last time and not this time.</summary>
    public void End()
    {
        gone.Clear();
        foreach (var (go, entry) in last)
        {
            if (entry.Frame != frame)
            {
                gone.Add(go);
                Union(entry.Bounds);
            }
        }
        foreach (var go in gone)
        {
            last.Remove(go);
        }
    }

    /// <summary>The changed rectangle in whole window pixels, clipped to the window.</summary>
    public (int X, int Y, int Width, int Height) Pixels(int windowWidth, int windowHeight)
    {
        var x0 = Math.Clamp((int)MathF.Floor(minX), 0, windowWidth);
        var y0 = Math.Clamp((int)MathF.Floor(minY), 0, windowHeight);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX), 0, windowWidth);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY), 0, windowHeight);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Union(Vector4 b)
    {
        minX = MathF.Min(minX, b.X);
        minY = MathF.Min(minY, b.Y);
        maxX = MathF.Max(maxX, b.Z);
        maxY = MathF.Max(maxY, b.W);
    }

    /// <summary>A generous box around what the object draws, in window pixels (x0, y0, x1, y1).</summary>
    private static Vector4 Bounds(GameObject go, PlatformImage? image, Text? text, Letterbox box, float viewScale)
    {
        var zoom = box.Zoom(viewScale);
        var position = go.Position;
        var centre = box.ToPixel(new Vector2(position.X, position.Y), viewScale);
        var scale = go.LossyScale;
        var turned = go.Rotation != Quaternion.Identity;
        float halfW = 0, halfH = 0, left = 0, right = 0;
        if (image is not null)
        {
            halfW = MathF.Abs(image.Size.X * scale.X) * zoom / 2;
            halfH = MathF.Abs(image.Size.Y * scale.Y) * zoom / 2;
            if (turned)
            {
                halfW = halfH = MathF.Sqrt((halfW * halfW) + (halfH * halfH));
            }
            (left, right) = (halfW, halfW);
        }
        if (text is not null)
        {
            var size = text.FontSize * MathF.Abs(scale.Y) * zoom;
            // Bold glyphs are at most about three quarters of an em wide; a text's box is never smaller than that.
            var width = text.Chars.Length * size * 0.8f;
            var (tl, tr) = text.Align switch
            {
                TextAlign.Left => (0f, width),
                TextAlign.Right => (width, 0f),
                _ => (width / 2, width / 2),
            };
            if (turned)
            {
                tl = tr = MathF.Max(width, size);
            }
            left = MathF.Max(left, tl);
            right = MathF.Max(right, tr);
            halfH = MathF.Max(halfH, turned ? MathF.Max(width, size) : size * 0.75f);
        }
        return new Vector4(centre.X - left - Pad, centre.Y - halfH - Pad, centre.X + right + Pad, centre.Y + halfH + Pad);
    }

    private readonly record struct Entry(ulong Signature, Vector4 Bounds, int Frame);
}
