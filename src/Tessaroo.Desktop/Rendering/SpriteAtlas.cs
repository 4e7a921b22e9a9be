using System.Numerics;
using System.Runtime.InteropServices;
using Tessaroo.Desktop.Startup;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// Where a sprite sits: which page, and its pixel rectangle there (row 0 at the top). A sprite shown wider than
/// it is stored (<paramref name="ShownWidth"/>) is drawn with its middle column stretched over the difference.
/// </summary>
internal readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height, int ShownWidth)
{
    public bool Stretched => ShownWidth > Width;
}

/// <summary>
/// The art for the first frame, and the rest, still being painted or ready to be taken after the first frame
/// (null when there is no rest).
/// </summary>
internal sealed record ArtSupply(SpriteAtlas Now, Task<SpriteAtlas>? Later) : IDisposable
{
    public void Dispose()
    {
        Now.Dispose();
        if (Later is { IsCompletedSuccessfully: true } done)
        {
            done.Result.Dispose();
        }
    }
}

/// <summary>
/// One texture's worth of pixels, premultiplied RGBA8. They live outside the managed heap, so that once
/// uploaded they are given back at once rather than at some later collection.
/// </summary>
internal sealed unsafe class AtlasPage
{
    private byte* pixels;

    public AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 4);
    }

    public int Width { get; }
    public int Height { get; }

    public Span<byte> Rgba => pixels is not null ? new(pixels, Width * Height * 4) : throw new ObjectDisposedException(nameof(AtlasPage));

    internal void Free()
    {
        NativeMemory.Free(pixels);
        pixels = null;
    }
}

/// <summary>
/// The painted sprites packed onto as few pages as fit, so that a frame draws from one texture and batches.
/// Large pictures (the backgrounds) get a page of their own instead of crowding the shared one.
/// Pixels are premultiplied here, once, so bilinear filtering never shows dark fringes at soft edges;
/// each sprite's border pixels are repeated into its padding so stretched opaque sprites keep hard edges.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int Padding = 2;

    /// <summary>Sprites with a side longer than this get a page of their own.</summary>
    public const int OwnPageAbove = 512;

    /// <summary>No page is larger than this on a side (a sprite of its own page included).</summary>
    private const int MaxPageSide = 4096;

    private int holders = 1;

    private readonly Dictionary<string, AtlasRegion> regions;

    private SpriteAtlas(AtlasPage[] pages, Dictionary<string, AtlasRegion> regions)
    {
        Pages = pages;
        this.regions = regions;
        FirstPages = pages.Length;
    }

    public IReadOnlyList<AtlasPage> Pages { get; }
    public IReadOnlyDictionary<string, AtlasRegion> Regions => regions;

    /// <summary>Every region into <paramref name="into"/>, its page moved on by <paramref name="firstPage"/> (a walk that allocates nothing).</summary>
    public void CopyRegionsInto(Dictionary<string, AtlasRegion> into, int firstPage)
    {
        foreach (var (name, region) in regions)
        {
            into[name] = region with { Page = region.Page + firstPage };
        }
    }

    /// <summary>One more user of the pixels (the cache's writer beside the upload); each one disposes once.</summary>
    public SpriteAtlas Hold()
    {
        Interlocked.Increment(ref holders);
        return this;
    }

    /// <summary>Lets go of one hold; the pixels are freed when the last holder has let go. The regions stay.</summary>
    public void Dispose()
    {
        if (Interlocked.Decrement(ref holders) == 0)
        {
            for (var i = 0; i < Pages.Count; i++)
            {
                Pages[i].Free();
            }
        }
    }

    public static SpriteAtlas Build(IReadOnlyList<SpriteBitmap> sprites)
    {
        // First where everything goes (cheap), then every copy at once: the pixels are most of the work.
        var pageSizes = new List<(int Width, int Height)>();
        var places = new List<(SpriteBitmap Sprite, int Page, int X, int Y)>();
        var shared = new List<SpriteBitmap>();
        foreach (var s in sprites)
        {
            if (s.Width <= 0 || s.Height <= 0 || s.Rgba.Length < s.Width * s.Height * 4)
            {
                continue;
            }
            if (s.Width > OwnPageAbove || s.Height > OwnPageAbove)
            {
                places.Add((s, pageSizes.Count, Padding, Padding));
                pageSizes.Add((s.Width + (2 * Padding), s.Height + (2 * Padding)));
            }
            else
            {
                shared.Add(s);
            }
        }

        // Tallest first onto a skyline, each where its top ends lowest: a fifth less page than plain shelves
        // for this mix of tall effects and small icons, so less to upload before the first frame. A few sprites
        // fill a narrower page better: the width that leaves the least page is taken.
        shared.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : string.CompareOrdinal(a.Name, b.Name));
        var widest = shared.Count == 0 ? 0 : shared.Max(s => s.Width + (2 * Padding));
        var best = Pack(shared, PageSize - 1, pageSizes.Count);
        for (var width = (PageSize / 2) - 1; width >= widest && width >= 255; width = ((width + 1) / 2) - 1)
        {
            var packed = Pack(shared, width, pageSizes.Count);
            if (packed.Area < best.Area)
            {
                best = packed;
            }
        }
        pageSizes.AddRange(best.Sizes);
        places.AddRange(best.Places);

        var pages = new AtlasPage[pageSizes.Count];
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i] = new AtlasPage(OffPowerOfTwo(pageSizes[i].Width), OffPowerOfTwo(pageSizes[i].Height));
        }
        // Each sprite writes only its own padded box, so all of them can be copied side by side.
        Parallel.ForEach(places, p => Blit(p.Sprite, pages[p.Page], p.X, p.Y));
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var (s, page, px, py) in places)
        {
            regions[s.Name] = new AtlasRegion(page, px, py, s.Width, s.Height, Math.Max(s.Width, s.ShownWidth));
        }
        return new SpriteAtlas([.. pages], regions);
    }

    /// <summary>
    /// A page side one longer where it is a power of two. Mesa's software renderer compiles its drawing code
    /// for a texture with a power-of-two side apart from the others: with no page so, every page draws with
    /// the same code, and a first start (Mesa's shader cache empty too) compiles the fewest (about 40 ms each).
    /// The shared pages are packed a power of two less one wide and high, so they stay within the page size.
    /// </summary>
    private static int OffPowerOfTwo(int side) => BitOperations.IsPow2(side) ? side + 1 : side;

    /// <summary>The shared sprites on pages <paramref name="width"/> wide, numbered from <paramref name="firstPage"/>.</summary>
    private static (List<(int Width, int Height)> Sizes, List<(SpriteBitmap Sprite, int Page, int X, int Y)> Places, long Area) Pack(List<SpriteBitmap> shared, int width, int firstPage)
    {
        var sizes = new List<(int Width, int Height)>();
        var places = new List<(SpriteBitmap Sprite, int Page, int X, int Y)>();
        var skyline = new Skyline(width);
        foreach (var s in shared)
        {
            var w = s.Width + (2 * Padding);
            var h = s.Height + (2 * Padding);
            if (!skyline.TryPlace(w, h, PageSize - 1, out var x, out var y))
            {
                sizes.Add((width, skyline.Height));
                skyline = new Skyline(width);
                skyline.TryPlace(w, h, PageSize - 1, out x, out y);
            }
            places.Add((s, firstPage + sizes.Count, x + Padding, y + Padding));
        }
        if (skyline.Height > 0)
        {
            sizes.Add((width, skyline.Height));
        }
        return (sizes, places, sizes.Sum(p => (long)p.Width * p.Height));
    }

    /// <summary>The pages and where each sprite sits, for the cache: sizes and places first, then the pixels.</summary>
    public void WriteTo(BinaryWriter writer) => WriteTo(writer, this);

    /// <summary>
    /// Several atlases written as one: their pages one after another, every region on its page. The first
    /// one's pages are marked, so it can be read back apart (<see cref="ReadSupply"/>).
    /// </summary>
    public static void WriteTo(BinaryWriter writer, params SpriteAtlas[] parts)
    {
        var pages = parts.SelectMany(p => p.Pages).ToList();
        writer.Write(pages.Count);
        writer.Write(parts[0].Pages.Count);
        foreach (var page in pages)
        {
            writer.Write(page.Width);
            writer.Write(page.Height);
        }
        writer.Write(parts.Sum(p => p.Regions.Count));
        var pagesBefore = 0;
        foreach (var part in parts)
        {
            foreach (var (name, r) in part.Regions)
            {
                writer.Write(name);
                writer.Write(r.Page + pagesBefore);
                writer.Write(r.X);
                writer.Write(r.Y);
                writer.Write(r.Width);
                writer.Write(r.Height);
                writer.Write(r.ShownWidth);
            }
            pagesBefore += part.Pages.Count;
        }
        foreach (var page in pages)
        {
            writer.Write(page.Rgba);
        }
    }

    /// <summary>
    /// An atlas as <see cref="WriteTo(BinaryWriter)"/> wrote it. Sizes and places are checked before anything is made of
    /// them, so a damaged file throws <see cref="InvalidDataException"/> rather than asking for a huge page or
    /// placing a sprite off its page.
    /// </summary>
    public static SpriteAtlas ReadFrom(BinaryReader reader)
    {
        var pageSizes = new (int Width, int Height)[AssetCache.Checked(reader.ReadInt32(), 1, 64)];
        var firstPages = AssetCache.Checked(reader.ReadInt32(), 1, pageSizes.Length);
        for (var i = 0; i < pageSizes.Length; i++)
        {
            pageSizes[i] = (AssetCache.Checked(reader.ReadInt32(), 1, MaxPageSide), AssetCache.Checked(reader.ReadInt32(), 1, MaxPageSide));
        }
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        var count = AssetCache.Checked(reader.ReadInt32(), 0, 4096);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var page = AssetCache.Checked(reader.ReadInt32(), 0, pageSizes.Length - 1);
            var (w, h) = pageSizes[page];
            var x = AssetCache.Checked(reader.ReadInt32(), 0, w);
            var y = AssetCache.Checked(reader.ReadInt32(), 0, h);
            var width = AssetCache.Checked(reader.ReadInt32(), 1, w - x);
            var height = AssetCache.Checked(reader.ReadInt32(), 1, h - y);
            regions[name] = new AtlasRegion(page, x, y, width, height, AssetCache.Checked(reader.ReadInt32(), width, MaxPageSide));
        }
        // The pixels must be in the file before anything is allocated for them.
        var left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (pageSizes.Sum(p => (long)p.Width * p.Height * 4) != left)
        {
            throw new InvalidDataException($"the pages need other than the {left} bytes left");
        }
        var atlas = new SpriteAtlas([.. pageSizes.Select(p => new AtlasPage(p.Width, p.Height))], regions) { FirstPages = firstPages };
        try
        {
            foreach (var page in atlas.Pages)
            {
                reader.BaseStream.ReadExactly(page.Rgba);
            }
            return atlas;
        }
        catch
        {
            atlas.Dispose();
            throw;
        }
    }

    /// <summary>
    /// An atlas as <see cref="WriteTo(BinaryWriter, SpriteAtlas[])"/> wrote it, its first part apart from the
    /// rest: the first frame waits only for the first part's upload.
    /// </summary>
    public static ArtSupply ReadSupply(BinaryReader reader)
    {
        var whole = ReadFrom(reader);
        if (whole.FirstPages == whole.Pages.Count)
        {
            return new ArtSupply(whole, null);
        }
        SpriteAtlas Part(int from, int to) => new(
            [.. whole.Pages.Skip(from).Take(to - from)],
            whole.Regions.Where(r => r.Value.Page >= from && r.Value.Page < to).ToDictionary(r => r.Key, r => r.Value with { Page = r.Value.Page - from }, StringComparer.Ordinal));
        return new ArtSupply(Part(0, whole.FirstPages), Task.FromResult(Part(whole.FirstPages, whole.Pages.Count)));
    }

    /// <summary>How many of the pages, from the first, hold the first part (as written; all of them otherwise).</summary>
    private int FirstPages { get; init; }

    /// <summary>Copies a sprite in premultiplied, then repeats its outer rows and columns into the padding.</summary>
    private static void Blit(SpriteBitmap s, AtlasPage page, int left, int top)
    {
        var dst = page.Rgba;
        var stride = page.Width * 4;
        var rowBytes = s.Width * 4;
        for (var y = 0; y < s.Height; y++)
        {
            var from = s.Rgba.AsSpan(y * rowBytes, rowBytes);
            var to = dst.Slice(((top + y) * stride) + (left * 4), rowBytes);
            for (var i = 0; i < rowBytes; i += 4)
            {
                var a = from[i + 3];
                to[i] = Premultiply(from[i], a);
                to[i + 1] = Premultiply(from[i + 1], a);
                to[i + 2] = Premultiply(from[i + 2], a);
                to[i + 3] = a;
            }
            var first = to[..4];
            var last = to.Slice(rowBytes - 4, 4);
            for (var p = 1; p <= Padding; p++)
            {
                first.CopyTo(dst.Slice(((top + y) * stride) + ((left - p) * 4), 4));
                last.CopyTo(dst.Slice(((top + y) * stride) + ((left + s.Width - 1 + p) * 4), 4));
            }
        }
        var padded = (s.Width + (2 * Padding)) * 4;
        var topRow = dst.Slice((top * stride) + ((left - Padding) * 4), padded);
        var bottomRow = dst.Slice(((top + s.Height - 1) * stride) + ((left - Padding) * 4), padded);
        for (var p = 1; p <= Padding; p++)
        {
            topRow.CopyTo(dst.Slice(((top - p) * stride) + ((left - Padding) * 4), padded));
            bottomRow.CopyTo(dst.Slice(((top + s.Height - 1 + p) * stride) + ((left - Padding) * 4), padded));
        }
    }

    /// <summary>The top edge of what is placed so far, as runs of equal height from left to right.</summary>
    private sealed class Skyline(int width)
    {
        private readonly List<(int X, int Width, int Y)> runs = [(0, width, 0)];

        public int Height { get; private set; }

        /// <summary>Places a box where its top ends lowest (leftmost among equals); false if it would pass <paramref name="maxHeight"/>.</summary>
        public bool TryPlace(int w, int h, int maxHeight, out int x, out int y)
        {
            (x, y) = (0, 0);
            var bestTop = int.MaxValue;
            for (var i = 0; i < runs.Count && runs[i].X + w <= width; i++)
            {
                var left = runs[i].X;
                var top = 0;
                for (var j = i; j < runs.Count && runs[j].X < left + w; j++)
                {
                    top = Math.Max(top, runs[j].Y);
                }
                if (top + h < bestTop)
                {
                    (bestTop, x, y) = (top + h, left, top);
                }
            }
            if (bestTop > maxHeight)
            {
                return false;
            }
            var next = new List<(int X, int Width, int Y)>(runs.Count + 2);
            foreach (var r in runs)
            {
                var end = r.X + r.Width;
                if (end <= x || r.X >= x + w)
                {
                    next.Add(r);
                    continue;
                }
                if (r.X < x)
                {
                    next.Add((r.X, x - r.X, r.Y));
                }
                if (end > x + w)
                {
                    next.Add((x + w, end - x - w, r.Y));
                }
            }
            next.Add((x, w, bestTop));
            next.Sort((a, b) => a.X.CompareTo(b.X));
            runs.Clear();
            runs.AddRange(next);
            Height = Math.Max(Height, bestTop);
            return true;
        }
    }

    private static byte Premultiply(byte c, byte a) => a == 255 ? c : (byte)(((c * a) + 127) / 255);
}
