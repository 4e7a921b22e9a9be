using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessaroo.Platform;

internal static class Bits
{
    /// <summary>
    /// Whether a value set is the one there was, as a frame would show it: equal floats (0 and -0 are one
    /// position; NaN is never the value there was, so it always counts as new). The kind is known when the code
    /// is made, so only its one comparison remains.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same<T>(T a, T b) where T : unmanaged
    {
        if (typeof(T) == typeof(Vector3))
        {
            return Unsafe.BitCast<T, Vector3>(a) == Unsafe.BitCast<T, Vector3>(b);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            return Unsafe.BitCast<T, Quaternion>(a) == Unsafe.BitCast<T, Quaternion>(b);
        }
        if (typeof(T) == typeof(Vector2))
        {
            return Unsafe.BitCast<T, Vector2>(a) == Unsafe.BitCast<T, Vector2>(b);
        }
        if (typeof(T) == typeof(Color4))
        {
            return Unsafe.BitCast<T, Vector4>(a) == Unsafe.BitCast<T, Vector4>(b);
        }
        if (typeof(T) == typeof(float))
        {
            return Unsafe.BitCast<T, float>(a) == Unsafe.BitCast<T, float>(b);
        }
        return EqualityComparer<T>.Default.Equals(a, b);
    }
}
