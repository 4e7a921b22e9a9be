using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaroo.Media.Art;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// The font every text is drawn with: a bold sans-serif of the system's (<see cref="SystemFonts"/>), rasterized
/// large once and filtered when scaled, or Raylib's own font with the game's digits when there is none. Its atlas is premultiplied like the
/// sprites, so text and pictures share one blend mode.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>
    /// Rasterized this tall at the design's own size, and in proportion for a smaller window; drawn smaller, so the
    /// filtering only ever shrinks it.
    /// </summary>
    private const int FullSize = 96;

    /// <summary>Below this the glyphs' shapes suffer: a font is never rasterized smaller.</summary>
    private const int LeastSize = 16;

    /// <summary>Above any font file a system ships for one face.</summary>
    private const long MaxFontBytes = 64L << 20;

    /// <summary>The built-in font is drawn this many times its own 10 pixels, so the digits painted into it keep their curves.</summary>
    public const int BuiltInZoom = 6;

    private TextFont(Font font, float spacing, string source)
    {
        Font = font;
        Source = source;
        var h = Raylib.GetGlyphIndex(font, 'H');
        var rec = font.Recs[h];
        var glyph = font.Glyphs[h];
        var middle = (glyph.OffsetY + (rec.Height / 2f)) / font.BaseSize;
        // Centres the capitals and digits on the object; without an 'H' the middle of the line box does.
        CapMiddle = rec.Height > 0 && middle is > 0.2f and < 0.8f ? middle : 0.5f;
        Spacing = spacing;
    }

    public Font Font { get; }

    /// <summary>Where the middle of a capital sits, from the top of the line, per unit of font size.</summary>
    public float CapMiddle { get; }

    /// <summary>Extra space between letters per unit of font size (Raylib's pixel font needs a little).</summary>
    public float Spacing { get; }

    /// <summary>The file the glyphs came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>The height the glyphs are rasterized at for pictures made at <paramref name="scale"/>.</summary>
    public static int SizeAt(ArtScale scale) => Math.Max(LeastSize, (int)MathF.Round(FullSize * scale.Factor));

    /// <summary>
    /// The CPU half of loading: finds the file and rasterizes the glyphs, <paramref name="size"/> pixels tall, into a
    /// premultiplied atlas image. Touches no GPU state, so it runs beside the window's creation.
    /// </summary>
    public static PreparedFont? Prepare(ILog log, int size)
    {
        var path = SystemFonts.Find(log);
        if (path is null)
        {
            return null;
        }
        byte[] data;
        try
        {
            data = RegularFile.ReadAllBytes(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The font {path} cannot be read ({e.Message}); text uses the built-in font.");
            return null;
        }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            log.Error($"The font {path} could not be read as TrueType; text uses the built-in font.");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 4, 1);
        Premultiply(&atlas);
        // Text is drawn at a third to a whole of its rasterized size: mipmaps keep the small sizes smooth.
        // Made here on the CPU, beside the window's creation, rather than by the software GL at upload.
        Raylib.ImageMipmaps(&atlas);
        return PreparedFont.Made(path, size, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// Raylib's font atlas is white with the glyphs' coverage as alpha, two bytes a pixel. Premultiplied, the
    /// white becomes the coverage too: written in place, the atlas keeps its two bytes a pixel (half of what
    /// Raylib's own premultiply makes of it, which converts to four), and draws exactly as white text.
    /// </summary>
    private static void Premultiply(Raylib_cs.Image* atlas)
    {
        if (atlas->Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.ImageAlphaPremultiply(atlas);
            return;
        }
        var pixels = new Span<byte>(atlas->Data, atlas->Width * atlas->Height * 2);
        for (var i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = pixels[i + 1];
        }
    }

    /// <summary>The GPU half: uploads the prepared atlas, or makes the built-in font when nothing was prepared.</summary>
    public static TextFont Load(PreparedFont? prepared)
    {
        if (prepared is not null)
        {
            var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
            prepared.LetGoOfAtlas();
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = new Font
            {
                BaseSize = prepared.Size,
                GlyphCount = prepared.Count,
                GlyphPadding = 4,
                Texture = texture,
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            return new TextFont(font, spacing: 0f, prepared.Path);
        }

        return BuiltIn();
    }

    public void Dispose() => Raylib.UnloadFont(Font);

    /// <summary>
    /// Raylib's own pixel font, for a machine without a font of its own: enlarged, with the game's own digits
    /// painted over Raylib's (whose zero is a plain rectangle, the very picture of a missing glyph), so a score
    /// always reads as one. Needs the window: Raylib makes its font as the window opens.
    /// </summary>
    private static TextFont BuiltIn()
    {
        var builtIn = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(builtIn.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayAlpha);
        Raylib.ImageResizeNN(&image, image.Width * BuiltInZoom, image.Height * BuiltInZoom);
        var count = builtIn.GlyphCount;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 2);
        for (var i = 0; i < count; i++)
        {
            var g = builtIn.Glyphs[i];
            var r = builtIn.Recs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX * BuiltInZoom, OffsetY = g.OffsetY * BuiltInZoom, AdvanceX = g.AdvanceX * BuiltInZoom };
            recs[i] = new Rectangle(r.X * BuiltInZoom, r.Y * BuiltInZoom, r.Width * BuiltInZoom, r.Height * BuiltInZoom);
            if (g.Value is >= '0' and <= '9')
            {
                PaintDigit(pixels, image.Width, recs[i], g.Value - '0', BuiltInZoom);
            }
        }
        Premultiply(&image);
        Raylib.ImageMipmaps(&image);
        var font = new Font
        {
            BaseSize = builtIn.BaseSize * BuiltInZoom,
            GlyphCount = count,
            GlyphPadding = builtIn.GlyphPadding * BuiltInZoom,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new TextFont(font, spacing: 0.1f, "built-in");
    }

    /// <summary>
    /// Paints one of the game's stroke digits, white on clear, over the glyph in <paramref name="rec"/> of a
    /// grey-and-alpha atlas <paramref name="width"/> pixels wide: as tall as the glyph it replaces was inked,
    /// with strokes as thick as the pixel font's (<paramref name="stroke"/>).
    /// </summary>
    public static void PaintDigit(Span<byte> pixels, int width, Rectangle rec, int digit, float stroke)
    {
        int x0 = (int)rec.X, y0 = (int)rec.Y, w = (int)rec.Width, h = (int)rec.Height;
        int top = int.MaxValue, bottom = -1;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (pixels[(((y * width) + x) * 2) + 1] != 0)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y + 1);
                }
            }
        }
        if (bottom < 0)
        {
            (top, bottom) = (y0, y0 + h);
        }
        var shape = Digits.Digit(digit, x0 + (w / 2f), (top + bottom) / 2f, bottom - top - stroke, stroke);
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var coverage = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                var i = ((y * width) + x) * 2;
                pixels[i] = 255;
                pixels[i + 1] = (byte)MathF.Round(coverage * 255f);
            }
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic signs a score screen may use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(240);
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x2713]);
        return [.. list];
    }
}

/// <summary>Encodes strings into one reused, zero-terminated UTF-8 buffer, so drawing text allocates nothing.</summary>
internal sealed class Utf8Scratch
{
    private byte[] buffer = new byte[256];
    private GCHandle handle;

    public Utf8Scratch() => handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);

    public unsafe sbyte* Encode(ReadOnlySpan<char> text)
    {
        var needed = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > buffer.Length)
        {
            handle.Free();
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
            handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        }
        var n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return (sbyte*)handle.AddrOfPinnedObject();
    }
}
