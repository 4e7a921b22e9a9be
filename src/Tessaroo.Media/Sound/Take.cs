using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Sound;

internal enum Pass
{
    Low,
    Band,
    High,
}

/// <summary>
/// A sound effect being made: layers of tones, bells and filtered noise added into one buffer. Glides and decays
/// are stepped by a constant factor per sample rather than by calling exp, which keeps a whole set of effects to a
/// few milliseconds. Its buffer lives only until <see cref="Finish"/> has made the samples.
/// </summary>
internal sealed class Take(float seconds)
{
    // Every layer, and the take itself, ends with a fade, so nothing stops with a click.
    private const float EndFade = 0.004f;
    private const float TakeFade = 0.012f;

    // Filter coefficients are refreshed this often while a cutoff glides.
    private const int FilterStep = 16;

    private readonly NativeSamples buffer = new(Dsp.Samples(seconds));

    private Span<float> Samples => buffer.Span;

    /// <summary>
    /// A tone gliding (exponentially) from f0 to f1 over its duration, rising over <paramref name="attack"/> seconds
    /// and decaying with time constant <paramref name="decay"/>; harmonics give the strength of partials 2, 3, ...
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float at, float duration, float f0, float f1, float amp, float attack, float decay, params float[] harmonics)
    {
        var samples = Samples;
        int start = Dsp.Samples(at), count = Math.Min(Dsp.Samples(duration), samples.Length - start);
        if (count <= 0)
        {
            return;
        }

        double phase = 0, inc = f0 / (double)Dsp.Rate;
        double glide = Math.Exp(Math.Log(f1 / f0) / count);
        var env = new Envelope(duration, attack, decay);
        for (int i = 0; i < count; i++)
        {
            phase += inc;
            inc *= glide;
            float s = Dsp.Sin(phase);
            for (int h = 0; h < harmonics.Length; h++)
            {
                s += harmonics[h] * Dsp.Sin(phase * (h + 2));
            }

            samples[start + i] += s * amp * env.Next();
        }
    }

    /// <summary>A struck bell or glass: slightly inharmonic partials, the higher ones dying sooner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bell(float at, float freq, float amp, float decay, float brightness = 1f)
    {
        (float Ratio, float Level, float Life)[] partials = [(1f, 1f, 1f), (2f, 0.45f * brightness, 0.6f), (3.01f, 0.2f * brightness, 0.4f), (4.23f, 0.12f * brightness, 0.25f), (5.42f, 0.06f * brightness, 0.18f)];
        var samples = Samples;
        int start = Dsp.Samples(at), count = Math.Min(Dsp.Samples(decay * 5f), samples.Length - start);
        int strike = Dsp.Samples(0.002f);
        foreach (var (ratio, level, life) in partials)
        {
            float inc = freq * ratio / Dsp.Rate;
            float fall = MathF.Exp(-1f / (decay * life * Dsp.Rate));
            float env = amp * level;
            var span = samples.Slice(start, count);
            for (int i = 0; i < span.Length; i++)
            {
                span[i] += Dsp.Cycle(Dsp.SineTable, inc * i) * env * (i < strike ? i / (float)strike : 1f);
                env *= fall;
            }
        }
    }

    /// <summary>Noise through a resonant filter whose cutoff glides from c0 to c1, shaped like a tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float at, float duration, float amp, float attack, float decay, float c0, float c1, float q, Pass pass, uint seed)
    {
        var samples = Samples;
        int start = Dsp.Samples(at), count = Math.Min(Dsp.Samples(duration), samples.Length - start);
        var noise = new WhiteNoise(seed);
        var filter = default(Svf);
        var env = new Envelope(duration, attack, decay);
        float glide = MathF.Log(c1 / c0) / Math.Max(1, count);
        for (int i = 0; i < count; i++)
        {
            if (i % FilterStep == 0)
            {
                filter.Tune(c0 * MathF.Exp(glide * i), q);
            }

            var (low, band, high) = filter.Process(noise.Next());
            float s = pass switch { Pass.Low => low, Pass.Band => band, _ => high };
            samples[start + i] += s * amp * env.Next();
        }
    }

    /// <summary>Rounds the loudest peaks softly, for the weight of a blast without hard clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        var samples = Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * drive) * norm;
        }
    }

    /// <summary>The take's samples, faded out and at <paramref name="peak"/>; its buffer is given back.</summary>
    public short[] Finish(float peak)
    {
        using (buffer)
        {
            var samples = Samples;
            int fade = Math.Min(samples.Length, Dsp.Samples(TakeFade));
            for (int i = 0; i < fade; i++)
            {
                samples[samples.Length - 1 - i] *= i / (float)fade;
            }

            Dsp.Normalize(samples, peak);
            return Dsp.ToPcm16(samples);
        }
    }

    /// <summary>A smooth rise, an exponential fall and a short fade before the layer ends, one sample at a time.</summary>
    private struct Envelope(float duration, float attack, float decay)
    {
        private readonly int rise = Math.Max(1, Dsp.Samples(attack));
        private readonly int end = Dsp.Samples(duration);
        private readonly int fade = Math.Max(1, Dsp.Samples(EndFade));
        private readonly float fall = MathF.Exp(-1f / (decay * Dsp.Rate));
        private float level = 1f;
        private int i;

        public float Next()
        {
            float r = MathF.Min(1f, i / (float)rise);
            float v = r * r * (3f - (2f * r)) * level * Math.Clamp((end - i) / (float)fade, 0f, 1f);
            if (i >= rise)
            {
                level *= fall;
            }

            i++;
            return v;
        }
    }
}
