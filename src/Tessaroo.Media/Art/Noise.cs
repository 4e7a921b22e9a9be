/*
 * Value hashes the four lattice corners around a point and blends them with smoothed weights;
 * Fractal adds three such layers whose weights sum to 1. The result depends on the coordinates and
 * seed alone.
 */
using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Art;

/// <summary>Hash-based value noise: the same picture on every run, with no random generator involved.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result stays below 1: at most
        // 16777215 / 16777216.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth 2D value noise in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed)
    {
        // Floor, unlike a plain cast, rounds down below zero too: -0.5 belongs to cell -1 with
        // fraction 0.5.
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float u = Smooth(x - fx), v = Smooth(y - fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + ((b - a) * u) + ((c - a) * v) + ((a - b - c + d) * u * v);
    }

    /// <summary>Three octaves of value noise, 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, int seed) =>
        (Value(x, y, seed) * 0.57f) + (Value(x * 2.03f, y * 2.03f, seed + 1) * 0.29f) + (Value(x * 4.1f, y * 4.1f, seed + 2) * 0.14f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
