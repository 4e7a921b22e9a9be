using System.Numerics;
using System.Runtime.InteropServices;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using PlatformImage = Tessaroo.Platform.Image;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// Which parts of the window changed since the last frame: the old and new bounds of every picture or text that
/// moved, changed, appeared or went away, gathered into a few rectangles (a held piece and the cells lit far
/// from it are two, not one reaching over everything between them). Kept per object by identity, so pooled
/// objects cost no allocation once seen.
/// </summary>
internal sealed class DirtyRegion
{
    /// <summary>At most this many rectangles: past it the two that grow least together become one.</summary>
    public const int MostRects = 4;

    private const float Pad = 3f;
    private readonly Dictionary<GameObject, Entry> last = new(2048, ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> gone = new(256);
    private readonly Vector4[] boxes = new Vector4[MostRects + 1];
    private readonly List<(int X, int Y, int Width, int Height)> pixels = new(MostRects);
    private int count;
    private int frame;
    private Letterbox layoutBox;
    private float layoutScale;
    private bool layoutSeen;
    private bool sameLayout;

    public bool IsEmpty => count == 0;

    /// <summary>A frame known to show what the last showed, its objects where they were: nothing changed, nothing is looked at.</summary>
    public void Unchanged() => count = 0;

    public void Begin()
    {
        frame++;
        count = 0;
        layoutSeen = false;
    }

    /// <summary>
    /// One drawable object of this frame, with its fingerprint. An object whose fingerprint and the window's layout
    /// are as they were keeps its bounds: they are worked out only for what changed.
    /// </summary>
    public void Add(GameObject go, ulong signature, PlatformImage? image, Text? text, Letterbox box, float viewScale)
    {
        if (!layoutSeen)
        {
            layoutSeen = true;
            sameLayout = box == layoutBox && viewScale == layoutScale;
            (layoutBox, layoutScale) = (box, viewScale);
        }
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(last, go, out var known);
        if (known && sameLayout && entry.Signature == signature)
        {
            entry = entry with { Frame = frame };
            return;
        }
        var bounds = Bounds(go, image, text, box, viewScale);
        if (known && entry.Signature != signature)
        {
            Union(entry.Bounds);
            Union(bounds);
        }
        else if (!known)
        {
            Union(bounds);
        }
        entry = new Entry(signature, bounds, frame);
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

    /// <summary>The changed rectangles in whole window pixels, clipped to the window; none is empty, none overlaps another.</summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)> Pixels(int windowWidth, int windowHeight)
    {
        pixels.Clear();
        for (var i = 0; i < count; i++)
        {
            var b = boxes[i];
            var x0 = Math.Clamp((int)MathF.Floor(b.X), 0, windowWidth);
            var y0 = Math.Clamp((int)MathF.Floor(b.Y), 0, windowHeight);
            var x1 = Math.Clamp((int)MathF.Ceiling(b.Z), 0, windowWidth);
            var y1 = Math.Clamp((int)MathF.Ceiling(b.W), 0, windowHeight);
            if (x1 > x0 && y1 > y0)
            {
                pixels.Add((x0, y0, x1 - x0, y1 - y0));
            }
        }
        return pixels;
    }

    /// <summary>
    /// Adds a box, then joins every two that touch (whole pixels apart: once rounded out they would overlap), and
    /// past <see cref="MostRects"/> the two whose joined box is least larger than they are.
    /// </summary>
    private void Union(Vector4 b)
    {
        if (b.Z <= b.X || b.W <= b.Y)
        {
            return;
        }
        boxes[count++] = b;
        while (JoinTouching())
        {
        }
        if (count > MostRects)
        {
            JoinCheapest();
        }
    }

    private bool JoinTouching()
    {
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                if (Touch(boxes[i], boxes[j]))
                {
                    Join(i, j);
                    return true;
                }
            }
        }
        return false;
    }

    private void JoinCheapest()
    {
        var (bi, bj, best) = (0, 1, float.MaxValue);
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                var grown = Area(Joined(boxes[i], boxes[j])) - Area(boxes[i]) - Area(boxes[j]);
                if (grown < best)
                {
                    (bi, bj, best) = (i, j, grown);
                }
            }
        }
        Join(bi, bj);
        // A joined box may now reach over another.
        while (JoinTouching())
        {
        }
    }

    private void Join(int i, int j)
    {
        boxes[i] = Joined(boxes[i], boxes[j]);
        boxes[j] = boxes[--count];
    }

    private static bool Touch(Vector4 a, Vector4 b) => a.X <= b.Z + 1 && b.X <= a.Z + 1 && a.Y <= b.W + 1 && b.Y <= a.W + 1;

    private static Vector4 Joined(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    private static float Area(Vector4 b) => (b.Z - b.X) * (b.W - b.Y);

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
