using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaroo.Media.Sound;

/// <summary>The shared building blocks: sample rate, a fast sine, pitches, white noise and a resonant filter.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    private const int TableSize = 4096;

    // One cycle plus a guard sample, so lookups interpolate without wrapping.
    public static readonly float[] SineTable = [.. Enumerable.Range(0, TableSize + 1).Select(i => MathF.Sin(2f * MathF.PI * i / TableSize))];

    /// <summary>Sine of a phase given in cycles (any sign, any size).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double cycles) => Lookup(SineTable, cycles);

    /// <summary>One cycle of a periodic table at a phase in cycles, linearly interpolated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        float x = (float)(f * (table.Length - 1));
        int i = (int)x;
        if (i >= table.Length - 1)
        {
            i = table.Length - 2;
        }

        float a = table[i];
        return a + ((table[i + 1] - a) * (x - i));
    }

    /// <summary>
    /// A table at a non-negative phase in cycles: the inner loop of the music, so it wraps with a mask and reads
    /// without bounds checks (the table holds a guard sample past the cycle).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cycle(float[] table, float phase)
    {
        float x = phase * TableSize;
        int whole = (int)x;
        int i = whole & (TableSize - 1);
        ref float t = ref MemoryMarshal.GetArrayDataReference(table);
        float a = Unsafe.Add(ref t, i);
        return a + ((Unsafe.Add(ref t, i + 1) - a) * (x - whole));
    }

    /// <summary>A single-cycle table from harmonic amplitudes (index 0 is the fundamental).</summary>
    public static float[] Harmonics(params float[] amplitudes)
    {
        var table = new float[TableSize + 1];
        for (int h = 0; h < amplitudes.Length; h++)
        {
            for (int i = 0; i <= TableSize; i++)
            {
                table[i] += amplitudes[h] * MathF.Sin(2f * MathF.PI * (h + 1) * i / TableSize);
            }
        }

        return table;
    }

    /// <summary>Frequency of a MIDI note number (69 is A 440).</summary>
    public static float Pitch(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="peak"/> of full scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return pcm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
    }
}

/// <summary>Deterministic white noise (xorshift), so every start-up makes the same sounds.</summary>
internal struct WhiteNoise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state * (1f / uint.MaxValue * 2f)) - 1f;
    }
}

/// <summary>
/// A state-variable filter (the trapezoidal form, stable while the cutoff moves): low-, band- and high-pass from
/// one state, for whooshes and booms.
/// </summary>
internal struct Svf
{
    private float ic1, ic2, g, k, a1;

    public void Tune(float cutoff, float q)
    {
        g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f) / Dsp.Rate);
        k = 1f / q;
        a1 = 1f / (1f + (g * (g + k)));
    }

    public (float Low, float Band, float High) Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * (ic1 + (g * v3));
        float v2 = ic2 + (g * v1);
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
        return (v2, v1, x - (k * v1) - v2);
    }
}
