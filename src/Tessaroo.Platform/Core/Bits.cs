using System.Runtime.InteropServices;

namespace Tessaroo.Platform;

internal static class Bits
{
    /// <summary>
    /// Whether two values are the same bit for bit: a float's == takes 0 and -0 for one value and NaN for none,
    /// and what is drawn, or fingerprinted, reads the bits.
    /// </summary>
    public static bool Same<T>(T a, T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
