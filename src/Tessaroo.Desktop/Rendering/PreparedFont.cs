using Raylib_cs;
using Tessaroo.Desktop.Startup;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// A rasterized font waiting for the GPU: its size in pixels, the glyph tables (native, Raylib's, they move into the font on upload)
/// and the premultiplied atlas with its mipmaps. It names the font file it came from with that file's length and
/// time, so a copy kept in the cache is used only while the file is the same.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    // A font's atlas at most this many pixels on a side, and at most this many glyphs: a damaged length asks for no more.
    private const int MaxSide = 8192;
    private const int MaxGlyphs = 4096;

    private readonly List<(int Value, int OffsetX, int OffsetY, int AdvanceX, Rectangle Place)> metrics = [];
    private int atlasHolders = 1;

    private PreparedFont(string path, long fileLength, long fileTime, int size, GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        Path = path;
        Size = size;
        FileLength = fileLength;
        FileTime = fileTime;
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Atlas = atlas;
        // The cache's writer works from copies: the tables belong to the font once it is uploaded.
        for (var i = 0; i < count; i++)
        {
            metrics.Add((glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX, recs[i]));
        }
    }

    /// <summary>A font just rasterized from the file at <paramref name="path"/>, <paramref name="size"/> pixels tall.</summary>
    public static PreparedFont Made(string path, int size, GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        var (length, time) = Stamp(path);
        return new PreparedFont(path, length, time, size, glyphs, recs, count, atlas);
    }

    public string Path { get; }

    /// <summary>The height the glyphs were rasterized at, in pixels.</summary>
    public int Size { get; }
    public GlyphInfo* Glyphs { get; }
    public Rectangle* Recs { get; }
    public int Count { get; }
    public Raylib_cs.Image Atlas { get; }

    private long FileLength { get; }
    private long FileTime { get; }

    /// <summary>Keeps the atlas's pixels for one more reader (the cache's writer) past the upload.</summary>
    public PreparedFont HoldAtlas()
    {
        Interlocked.Increment(ref atlasHolders);
        return this;
    }

    /// <summary>Lets go of the atlas's pixels: the last holder frees them.</summary>
    public void LetGoOfAtlas()
    {
        if (Interlocked.Decrement(ref atlasHolders) == 0)
        {
            Raylib.UnloadImage(Atlas);
        }
    }

    /// <summary>Frees everything, for a font that is not uploaded (uploaded, its tables are the font's).</summary>
    public void Dispose()
    {
        LetGoOfAtlas();
        Raylib.MemFree(Glyphs);
        Raylib.MemFree(Recs);
    }

    public void WriteTo(BinaryWriter writer)
    {
        writer.Write(Path);
        writer.Write(FileLength);
        writer.Write(FileTime);
        writer.Write(Size);
        writer.Write(Count);
        foreach (var (value, offsetX, offsetY, advanceX, place) in metrics)
        {
            writer.Write(value);
            writer.Write(offsetX);
            writer.Write(offsetY);
            writer.Write(advanceX);
            writer.Write(place.X);
            writer.Write(place.Y);
            writer.Write(place.Width);
            writer.Write(place.Height);
        }
        writer.Write(Atlas.Width);
        writer.Write(Atlas.Height);
        writer.Write(Atlas.Mipmaps);
        writer.Write((int)Atlas.Format);
        writer.Write(new ReadOnlySpan<byte>(Atlas.Data, AtlasBytes(Atlas.Width, Atlas.Height, Atlas.Mipmaps, Atlas.Format)));
    }

    /// <summary>
    /// A font as <see cref="WriteTo"/> wrote it; null when its font file is no longer the same (it is rasterized
    /// anew). Sizes are checked before anything is allocated: a damaged file throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static PreparedFont? ReadFrom(BinaryReader reader)
    {
        var path = reader.ReadString();
        var (length, time) = (reader.ReadInt64(), reader.ReadInt64());
        var size = AssetCache.Checked(reader.ReadInt32(), 1, MaxSide);
        var count = AssetCache.Checked(reader.ReadInt32(), 1, MaxGlyphs);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        Raylib_cs.Image atlas = default;
        try
        {
            for (var i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphInfo { Value = reader.ReadInt32(), OffsetX = reader.ReadInt32(), OffsetY = reader.ReadInt32(), AdvanceX = reader.ReadInt32() };
                recs[i] = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            }
            var (width, height) = (AssetCache.Checked(reader.ReadInt32(), 1, MaxSide), AssetCache.Checked(reader.ReadInt32(), 1, MaxSide));
            var mipmaps = AssetCache.Checked(reader.ReadInt32(), 1, 1 + (int)Math.Log2(Math.Max(width, height)));
            var format = (PixelFormat)AssetCache.Checked(reader.ReadInt32(), (int)PixelFormat.UncompressedGrayscale, (int)PixelFormat.UncompressedR8G8B8A8);
            var bytes = AtlasBytes(width, height, mipmaps, format);
            if (reader.BaseStream.Length - reader.BaseStream.Position != bytes)
            {
                throw new InvalidDataException($"the atlas needs other than the {reader.BaseStream.Length - reader.BaseStream.Position} bytes left");
            }
            atlas = new Raylib_cs.Image { Data = Raylib.MemAlloc((uint)bytes), Width = width, Height = height, Mipmaps = mipmaps, Format = format };
            reader.BaseStream.ReadExactly(new Span<byte>(atlas.Data, bytes));
        }
        catch
        {
            Raylib.MemFree(atlas.Data);
            Raylib.MemFree(glyphs);
            Raylib.MemFree(recs);
            throw;
        }
        var font = new PreparedFont(path, length, time, size, glyphs, recs, count, atlas);
        if (Stamp(path) != (length, time))
        {
            font.Dispose();
            return null;
        }
        return font;
    }

    /// <summary>The font file's length and time of writing; zeros when it is gone.</summary>
    private static (long Length, long Time) Stamp(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (file.Length, file.LastWriteTimeUtc.Ticks) : (0, 0);
    }

    /// <summary>The bytes of an image with its mipmaps, each level half the one before (at least a pixel).</summary>
    private static int AtlasBytes(int width, int height, int mipmaps, PixelFormat format)
    {
        var bytes = 0;
        for (var level = 0; level < mipmaps; level++)
        {
            bytes += Raylib.GetPixelDataSize(width, height, format);
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return bytes;
    }
}
