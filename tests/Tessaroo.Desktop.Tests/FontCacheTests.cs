/*
 * Checks that a rasterized font survives the trip through the asset cache, and that a stale or
 * damaged entry comes back as null. For each test xUnit builds a new instance, so each one has its
 * own font, log and temporary folder, all released in Dispose. The tests write through AssetCache
 * and read back from the same folder, and the log tells the two refusals apart: a changed font
 * file is refused silently, a damaged entry with one line.
 */
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Startup;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>The rasterized font kept between starts: read back as made, and made anew when its font file changed.</summary>
public sealed unsafe class FontCacheTests : IDisposable
{
    private static readonly Guid ThisBuild = Guid.Parse("3e0f7a2c-5b1d-4c8e-a6f3-9d2b7e4c1a05");

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-font-cache-");
    private readonly MemoryLog log = new();
    private readonly PreparedFont made;

    public FontCacheTests()
    {
        // Prepare gives null when it finds no font to use; what it logged goes into the exception,
        // so a machine without fonts fails with a reason.
        made = TextFont.Prepare(log, TextFont.SizeAt(ArtScale.Full)) ?? throw new InvalidOperationException($"no system font (fontconfig and fonts-dejavu-core are needed): {string.Join("; ", log.InfoLines)}");
    }

    public void Dispose()
    {
        made.Dispose();
        dir.Delete(recursive: true);
    }

    /// <summary>
    /// Each use makes a new AssetCache over the same folder, so a read has to come from the file
    /// and not from anything the writing instance holds.
    /// </summary>
    private AssetCache Cache => new(Path.Combine(dir.FullName, "cache"), ThisBuild, log);

    /// <summary>
    /// Has to name the very file Cache writes, since the damage test edits it directly.
    /// </summary>
    private string CacheFile => Path.Combine(dir.FullName, "cache", AssetFeed.FontFile(ArtScale.Full));

    [Fact]
    public void A_font_reads_back_glyph_for_glyph_and_pixel_for_pixel()
    {
        Cache.Write(AssetFeed.FontFile(ArtScale.Full), "font", made.WriteTo);

        using var read = Cache.Read(AssetFeed.FontFile(ArtScale.Full), "font", PreparedFont.ReadFrom);

        Assert.NotNull(read);
        Assert.Empty(log.InfoLines);
        Assert.Equal(made.Path, read.Path);
        Assert.Equal(made.Count, read.Count);
        for (var i = 0; i < made.Count; i++)
        {
            var (a, b) = (made.Glyphs[i], read.Glyphs[i]);
            Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
            Assert.Equal(made.Recs[i], read.Recs[i]);
        }
        Assert.Equal((made.Atlas.Width, made.Atlas.Height, made.Atlas.Mipmaps, made.Atlas.Format), (read.Atlas.Width, read.Atlas.Height, read.Atlas.Mipmaps, read.Atlas.Format));
        // This is the byte size of the full-size image alone, so the pixel comparison covers level
        // 0; smaller mipmap levels are compared only by their count.
        var level0 = Raylib_cs.Raylib.GetPixelDataSize(made.Atlas.Width, made.Atlas.Height, made.Atlas.Format);
        Assert.True(new ReadOnlySpan<byte>(made.Atlas.Data, level0).SequenceEqual(new ReadOnlySpan<byte>(read.Atlas.Data, level0)), "the atlas's pixels differ");
    }

    [Fact]
    public void A_font_whose_file_changed_since_is_made_anew_without_a_word()
    {
        // The same glyphs, said to come from a copy of the font file that then changes.
        var copy = Path.Combine(dir.FullName, "font.ttf");
        File.Copy(made.Path, copy);
        var fromCopy = PreparedFont.Made(copy, made.Size, made.Glyphs, made.Recs, made.Count, made.Atlas);
        Cache.Write(AssetFeed.FontFile(ArtScale.Full), "font", fromCopy.WriteTo);
        // This read with the copy untouched is the control: it shows that the null further down
        // comes from the change, not from an entry that never matched.
        using (var same = Cache.Read(AssetFeed.FontFile(ArtScale.Full), "font", PreparedFont.ReadFrom))
        {
            Assert.NotNull(same);
        }

        // The copy grows by 15 bytes, so its length differs from the recorded one even if the
        // clock is too coarse to give a new write time.
        File.AppendAllText(copy, "another version");

        Assert.Null(Cache.Read(AssetFeed.FontFile(ArtScale.Full), "font", PreparedFont.ReadFrom));
        Assert.Empty(log.InfoLines);
    }

    [Fact]
    public void A_font_file_with_a_damaged_glyph_count_is_not_used_and_said_so_once()
    {
        Cache.Write(AssetFeed.FontFile(ArtScale.Full), "font", made.WriteTo);
        var bytes = File.ReadAllBytes(CacheFile);
        // After the header, the path (its length in a byte, then UTF-8), the file's length and time: the glyph count.
        var count = 24 + 1 + System.Text.Encoding.UTF8.GetByteCount(made.Path) + 16;
        // Overwrites the four bytes of the count in place, leaving the file's length as it was.
        // For a path of 40 bytes the offset is 24 + 1 + 40 + 16 = 81.
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, count);
        File.WriteAllBytes(CacheFile, bytes);

        Assert.Null(Cache.Read(AssetFeed.FontFile(ArtScale.Full), "font", PreparedFont.ReadFrom));
        var line = Assert.Single(log.InfoLines);
        Assert.Contains("damaged", line);
    }
}
