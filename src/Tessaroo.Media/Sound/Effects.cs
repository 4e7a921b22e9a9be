namespace Tessaroo.Media.Sound;

/// <summary>
/// The one-shot sounds. Short and soft for the actions repeated every few seconds (click, pick-up, place), brighter
/// and longer the bigger the achievement, so the ear ranks a clear before the eye does.
/// </summary>
internal static class Effects
{
    // Pitches of a C major pentatonic run, MIDI numbers from C5.
    private static readonly int[] Run = [72, 74, 76, 79, 81, 84, 86, 88, 91];

    public static short[] Click()
    {
        var take = new Take(0.05f);
        take.Tone(0f, 0.05f, 2100f, 1700f, 0.6f, 0.0008f, 0.008f, 0.3f);
        take.Noise(0f, 0.012f, 0.25f, 0.0005f, 0.003f, 4000f, 3000f, 0.8f, Pass.Band, 11);
        return take.Finish(0.45f);
    }

    public static short[] PickUp()
    {
        var take = new Take(0.14f);
        take.Tone(0f, 0.14f, 520f, 1180f, 0.7f, 0.006f, 0.05f, 0.25f, 0.08f);
        take.Tone(0.02f, 0.1f, 1040f, 2360f, 0.15f, 0.006f, 0.03f);
        return take.Finish(0.5f);
    }

    /// <summary>A block set on wood: a dull body that drops in pitch, a few quick wooden modes and a tap of noise.</summary>
    public static short[] Place()
    {
        var take = new Take(0.18f);
        take.Tone(0f, 0.18f, 210f, 160f, 1f, 0.001f, 0.045f, 0.2f);
        take.Tone(0f, 0.1f, 430f, 400f, 0.45f, 0.0005f, 0.022f);
        take.Tone(0f, 0.06f, 1010f, 960f, 0.25f, 0.0005f, 0.01f);
        take.Tone(0f, 0.03f, 2250f, 2200f, 0.1f, 0.0003f, 0.005f);
        take.Noise(0f, 0.03f, 0.5f, 0.0003f, 0.004f, 1800f, 900f, 0.7f, Pass.Low, 21);
        return take.Finish(0.65f);
    }

    /// <summary>Rising bell arpeggios: more notes, faster and with a held chord as the praise grows.</summary>
    public static short[] Praise(int level)
    {
        int notes = 3 + level + (level == 3 ? 1 : 0);
        float step = 0.075f - (level * 0.008f), length = 0.5f + (notes * step) + (level * 0.15f);
        var take = new Take(length);
        for (int i = 0; i < notes; i++)
        {
            take.Bell(i * step, Dsp.Pitch(Run[i]), 0.5f, 0.22f + (level * 0.03f), 0.8f + (level * 0.1f));
        }

        float end = notes * step;
        if (level >= 1)
        {
            // The arrival: the top two notes held together.
            take.Bell(end, Dsp.Pitch(Run[notes - 1] + 12), 0.22f, 0.35f);
            take.Bell(end, Dsp.Pitch(Run[notes - 2]), 0.3f, 0.45f);
        }

        if (level >= 2)
        {
            // A soft low chord under it for body.
            foreach (int note in new[] { 60, 64, 67 })
            {
                take.Tone(end - 0.05f, length - end + 0.05f, Dsp.Pitch(note), Dsp.Pitch(note), 0.12f, 0.04f, 0.35f, 0.3f, 0.1f);
            }
        }

        if (level >= 3)
        {
            Sparkle(take, end, length - end - 0.1f, 10, 0.12f, 91);
            take.Noise(end - 0.1f, 0.6f, 0.05f, 0.1f, 0.15f, 6000f, 9000f, 0.9f, Pass.High, 92);
        }

        return take.Finish(0.7f);
    }

    /// <summary>A swept-noise whoosh with a sparkle of high pings; bigger clears sweep wider and sparkle longer.</summary>
    public static short[] Line(int size)
    {
        float length = 0.45f + (size * 0.18f);
        var take = new Take(length);
        float sweep = 0.28f + (size * 0.08f);
        take.Noise(0f, sweep + 0.15f, 0.8f, sweep * 0.55f, 0.08f, 500f, 3200f + (size * 1200f), 1.6f, Pass.Band, 31);
        if (size >= 1)
        {
            take.Noise(0.03f, sweep + 0.1f, 0.4f, sweep * 0.5f, 0.1f, 250f, 1200f, 1.2f, Pass.Band, 32);
        }

        Sparkle(take, sweep * 0.5f, length - (sweep * 0.5f) - 0.12f, 3 + (size * 3), 0.22f, 33u + (uint)size);
        // A bright chime on top: one note, then a fifth, then a triad.
        int[] chime = size switch { 0 => [84], 1 => [84, 91], _ => [84, 88, 91] };
        foreach (int note in chime)
        {
            take.Bell(sweep * 0.6f, Dsp.Pitch(note), 0.18f, 0.18f + (size * 0.05f));
        }

        return take.Finish(0.7f);
    }

    /// <summary>A noise blast whose brightness falls away fast, over a deep boom that drops in pitch.</summary>
    public static short[] Bomb()
    {
        var take = new Take(1.1f);
        take.Noise(0f, 1.1f, 1f, 0.003f, 0.18f, 6000f, 180f, 0.7f, Pass.Low, 41);
        take.Noise(0f, 0.25f, 0.35f, 0.001f, 0.04f, 2500f, 900f, 0.9f, Pass.Band, 42);
        take.Tone(0f, 1.1f, 95f, 34f, 1.1f, 0.004f, 0.32f, 0.35f);
        take.Tone(0f, 0.3f, 160f, 60f, 0.4f, 0.002f, 0.08f);
        // Crackle: small debris ticks in the tail.
        var noise = new WhiteNoise(43);
        for (int i = 0; i < 14; i++)
        {
            float at = 0.08f + (((noise.Next() + 1f) / 2f) * 0.6f);
            take.Noise(at, 0.02f, 0.12f, 0.0005f, 0.004f, 3000f, 2000f, 1f, Pass.Band, 44u + (uint)i);
        }

        take.Saturate(1.6f);
        return take.Finish(0.85f);
    }

    /// <summary>A slow descending phrase in A minor, the last note held over a low A.</summary>
    public static short[] GameOver()
    {
        (float At, float Length, int Note)[] phrase = [(0f, 0.32f, 76), (0.3f, 0.32f, 74), (0.6f, 0.32f, 72), (0.9f, 0.9f, 69)];
        var take = new Take(2f);
        foreach (var (at, length, note) in phrase)
        {
            float f = Dsp.Pitch(note);
            take.Tone(at, length + 0.25f, f, f * 0.997f, 0.45f, 0.02f, length * 0.9f, 0.35f, 0.12f, 0.05f);
        }

        take.Tone(0.9f, 1.1f, Dsp.Pitch(45), Dsp.Pitch(45), 0.35f, 0.08f, 0.6f, 0.5f, 0.2f);
        take.Tone(0.9f, 1.1f, Dsp.Pitch(57), Dsp.Pitch(57), 0.15f, 0.1f, 0.5f, 0.2f);
        take.Tone(0.9f, 1.1f, Dsp.Pitch(60), Dsp.Pitch(60), 0.12f, 0.1f, 0.5f, 0.2f);
        return take.Finish(0.7f);
    }

    /// <summary>
    /// A new best score: a bright rising fanfare in C major, up to a held chord with a shimmer on top. It follows
    /// the falling game-over phrase, so it starts low enough to answer it.
    /// </summary>
    public static short[] NewBest()
    {
        var take = new Take(1.9f);
        (float At, int Note)[] rise = [(0f, 67), (0.1f, 72), (0.2f, 76), (0.3f, 79)];
        foreach (var (at, note) in rise)
        {
            take.Bell(at, Dsp.Pitch(note), 0.42f, 0.25f, 1.1f);
            float f = Dsp.Pitch(note - 12);
            take.Tone(at, 0.16f, f, f, 0.16f, 0.005f, 0.08f, 0.4f, 0.2f);
        }

        // The arrival: a held major chord, its top note rung twice.
        foreach (int note in new[] { 60, 64, 67, 72 })
        {
            float f = Dsp.Pitch(note);
            take.Tone(0.42f, 1.45f, f, f * 1.002f, 0.13f, 0.03f, 0.7f, 0.35f, 0.12f, 0.05f);
        }

        take.Bell(0.42f, Dsp.Pitch(84), 0.4f, 0.6f, 1.2f);
        take.Bell(0.62f, Dsp.Pitch(88), 0.28f, 0.5f, 1.2f);
        Sparkle(take, 0.5f, 1.1f, 12, 0.1f, 61);
        return take.Finish(0.75f);
    }

    /// <summary>Short high glassy pings scattered over a stretch of time.</summary>
    private static void Sparkle(Take take, float from, float span, int count, float amp, uint seed)
    {
        var noise = new WhiteNoise(seed);
        for (int i = 0; i < count; i++)
        {
            float at = from + (span * i / count) + (noise.Next() * span * 0.3f / count);
            int note = Run[4 + (int)((noise.Next() + 1f) * 2.49f)] + 12;
            take.Bell(MathF.Max(0f, at), Dsp.Pitch(note), amp * (1f - (0.5f * i / count)), 0.06f, 0.5f);
        }
    }
}
