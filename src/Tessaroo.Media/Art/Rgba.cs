/*
 * Holds a colour and derives others from it, returning a new value each time. Scale clamps its
 * channels to 0..1, while Mix, which Lighten and Desaturate build on, does not clamp.
 */
using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Art;

/// <summary>A straight-alpha colour in 0..1 sRGB channels; painting blends in sRGB, as artists expect.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    /// <summary>
    /// Reads red, green and blue from the low 24 bits and ignores the top byte: 0xFFC93C gives 1,
    /// 0.79 and 0.24.
    /// </summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Darkens (k &lt; 1) or brightens (k &gt; 1) keeping the hue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba Scale(float k) => new(Math.Clamp(R * k, 0f, 1f), Math.Clamp(G * k, 0f, 1f), Math.Clamp(B * k, 0f, 1f), A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba Mix(Rgba other, float t) =>
        new(R + ((other.R - R) * t), G + ((other.G - G) * t), B + ((other.B - B) * t), A + ((other.A - A) * t));

    /// <summary>
    /// White takes on this colour's alpha first, so mixing leaves transparency unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba Lighten(float t) => Mix(White with { A = A }, t);

    /// <summary>
    /// The weights sum to 1, so greys keep their brightness.
    /// </summary>
    public Rgba Desaturate(float t)
    {
        float grey = (0.3f * R) + (0.59f * G) + (0.11f * B);
        return Mix(new Rgba(grey, grey, grey, A), t);
    }
}
