namespace Tessaroo.Media.Art;

/// <summary>
/// The game's colours. The six block colours climb in lightness by eight to ten L* each as painted, so they read
/// apart by brightness alone, for colour-blind players too; each also carries its own mark.
/// </summary>
internal static class Palette
{
    public static readonly Rgba[] Cells =
    [
        Rgba.Hex(0x6530BC), // violet, darkest
        Rgba.Hex(0xD8323F), // red
        Rgba.Hex(0x2E8FF0), // blue
        Rgba.Hex(0x38BD57), // green
        Rgba.Hex(0xFFB550), // orange
        Rgba.Hex(0xFFE45C), // yellow, lightest
        Rgba.Hex(0x8A90A6), // grey fallback
    ];

    /// <summary>The background's middle tone, shown alone in the launch frame before the pictures are on the GPU.</summary>
    public static readonly Rgba Backdrop = Rgba.Hex(0x1C2058);

    public static readonly Rgba Gold = Rgba.Hex(0xFFC93C);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFF0A8);
    public static readonly Rgba GoldDark = Rgba.Hex(0xC77F12);
    public static readonly Rgba Silver = Rgba.Hex(0xC9D1DE);
    public static readonly Rgba Bronze = Rgba.Hex(0xD08A4E);
    public static readonly Rgba Green = Rgba.Hex(0x4CD466);
    public static readonly Rgba Blue = Rgba.Hex(0x4AA3FF);
    public static readonly Rgba Grey = Rgba.Hex(0x9AA0B4);
    public static readonly Rgba Wood = Rgba.Hex(0xA0602C);
}
