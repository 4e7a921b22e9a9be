namespace Tessaroo.Media.Art;

/// <summary>
/// The program's icon for the window system: an L of three orange blocks and one empty slot on the board's
/// navy panel, painted at any square size.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes handed to the window system, which picks the one that fits its title bar or task bar.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The icon, <paramref name="size"/> pixels square, as straight-alpha RGBA8 rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        using var c = new Canvas(size, size);
        // Drawn on a 128-unit square, scaled to the size asked for.
        var k = size / 128f;
        var panel = RoundRect.FromEdges(4f, 4f, 120f, 120f, 26f).Zoom(k);
        c.Fill(panel, Linear.Vertical(4f * k, 124f * k, Rgba.Hex(0x4A53B8), Rgba.Hex(0x343A92), Rgba.Hex(0x282D76)));
        c.Bevel(panel, MathF.Max(1f, 3f * k), Rgba.Hex(0xA8B2FF).WithAlpha(0.55f), Rgba.Black.WithAlpha(0.3f));

        Slot(c, 67f, 67f, k);
        var orange = Palette.Cells[4];
        Block(c, 15f, 15f, k, orange);
        Block(c, 15f, 67f, k, orange);
        Block(c, 67f, 15f, k, orange);
        return c.ToRgba8(size);
    }

    private const float BlockSize = 46f;

    private static void Slot(Canvas c, float x, float y, float k)
    {
        var slot = RoundRect.FromEdges(x, y, BlockSize, BlockSize, 9f).Zoom(k);
        c.Fill(slot, Rgba.Hex(0x1E2260));
        c.Bevel(slot, MathF.Max(1f, 2f * k), Rgba.Black.WithAlpha(0.35f), Rgba.Hex(0x6C76D8).WithAlpha(0.4f));
    }

    private static void Block(Canvas c, float x, float y, float k, Rgba colour)
    {
        var face = RoundRect.FromEdges(x, y, BlockSize, BlockSize, 9f).Zoom(k);
        c.Shadow(face, 2f * k, MathF.Max(1f, 3f * k), 0.4f);
        c.Fill(face, Linear.Vertical(y * k, (y + BlockSize) * k, colour.Lighten(0.25f), colour, colour.Scale(0.8f)));
        c.Bevel(face, MathF.Max(1f, 2.5f * k), Rgba.White.WithAlpha(0.45f), Rgba.Black.WithAlpha(0.2f));
        var gloss = RoundRect.FromEdges(x + 5f, y + 4f, BlockSize - 10f, BlockSize * 0.4f, 6f).Zoom(k);
        c.Fill(gloss, Linear.Vertical((y + 4f) * k, (y + 4f + (BlockSize * 0.4f)) * k, Rgba.White.WithAlpha(0.38f), Rgba.White.WithAlpha(0.05f)));
    }
}
