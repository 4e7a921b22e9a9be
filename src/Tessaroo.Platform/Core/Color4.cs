namespace Tessaroo.Platform;

/// <summary>A colour of four floats, 0 to 1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color4(float R, float G, float B, float A)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>From 0xRRGGBB and an alpha.</summary>
    public static Color4 FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}
