using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Sound;

/// <summary>
/// The background loop: twelve bars of a calm progression in C at 90 beats a minute (32 s), a soft detuned pad, a
/// plucked bass, an eighth-note arpeggio and a pentatonic melody with an echo. Every note that rings past the end is
/// folded back onto the start, and the echo is run around the loop, so the seam cannot be heard.
/// </summary>
internal static class MusicLoop
{
    private const float Bpm = 90f;
    private const int Bars = 12;
    private const int RepeatBars = 4;
    private const float Beat = 60f / Bpm;
    private const float Bar = Beat * 4f;

    // Envelopes and phase steps are worked out exactly once per this many samples.
    private const int Block = 128;

    private enum Kind
    {
        Pad,
        Bass,
        Arp,
        Lead,
    }

    // Per bar: bass root and the pad voicing (MIDI). C, G, Am, F twice, then Dm7, F, Gsus4, G leading home.
    private static readonly (int Root, int[] Pad)[] Chords =
    [
        (48, [64, 67, 72, 74]), (43, [62, 67, 71, 74]), (45, [64, 69, 72, 76]), (41, [65, 69, 72, 76]),
        (48, [64, 67, 72, 74]), (43, [62, 67, 71, 74]), (45, [64, 69, 72, 76]), (41, [65, 69, 72, 76]),
        (50, [62, 65, 69, 72]), (41, [65, 69, 72, 77]), (43, [62, 67, 72, 74]), (43, [62, 67, 71, 74]),
    ];

    // The melody: (bar, beat, length in beats, MIDI), only C D E G A.
    private static readonly (int Bar, float Beat, float Length, int Note)[] Melody =
    [
        (0, 0f, 1.5f, 76), (0, 1.5f, 0.5f, 74), (0, 2f, 1f, 72), (0, 3f, 1f, 67),
        (1, 0f, 1.5f, 74), (1, 1.5f, 0.5f, 76), (1, 2f, 2f, 74),
        (2, 0f, 1f, 72), (2, 1f, 1f, 76), (2, 2f, 1.5f, 81), (2, 3.5f, 0.5f, 79),
        (3, 0f, 1f, 81), (3, 1f, 1f, 79), (3, 2f, 2f, 76),
        (4, 0f, 1.5f, 79), (4, 1.5f, 0.5f, 76), (4, 2f, 1f, 74), (4, 3f, 1f, 72),
        (5, 0f, 1f, 74), (5, 1f, 1f, 79), (5, 2f, 1.5f, 74), (5, 3.5f, 0.5f, 76),
        (6, 0f, 1.5f, 72), (6, 1.5f, 0.5f, 69), (6, 2f, 1f, 72), (6, 3f, 1f, 76),
        (7, 0f, 2f, 74), (7, 2f, 2f, 72),
        (8, 0f, 1f, 81), (8, 1f, 1f, 79), (8, 2f, 1f, 76), (8, 3f, 1f, 74),
        (9, 0f, 1.5f, 72), (9, 1.5f, 0.5f, 74), (9, 2f, 1f, 76), (9, 3f, 1f, 79),
        (10, 0f, 2f, 79), (10, 2f, 1f, 81), (10, 3f, 1f, 79),
        (11, 0f, 3f, 74),
    ];

    // The arpeggio walks up and down four chord tones, an octave over the pad.
    private static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 2, 1];

    // Timbres as single-cycle tables: a soft saw for the pad, a round bass, bright and dark pluck, a flute-like lead.
    private static readonly float[] PadWave = Dsp.Harmonics(1f, 0.42f, 0.22f, 0.13f, 0.08f, 0.05f, 0.03f);
    private static readonly float[] BassWave = Dsp.Harmonics(1f, 0.35f, 0.1f);
    private static readonly float[] PluckBright = Dsp.Harmonics(1f, 0.5f, 0.33f, 0.2f, 0.12f);
    private static readonly float[] PluckDark = Dsp.Harmonics(1f, 0.15f);
    private static readonly float[] LeadWave = Dsp.Harmonics(1f, 0.22f, 0.08f, 0.03f);

    public static float Seconds => Bars * Bar;

    public static int Length => Dsp.Samples(Seconds);

    public static short[] Synthesize()
    {
        var samples = new short[Length];
        Synthesize(inParallel: true, samples);
        return samples;
    }

    /// <summary>
    /// The loop, into <paramref name="into"/> (<see cref="Length"/> samples), its slices rendered across cores, or
    /// one after another on the calling thread (in the background, where it should take no more than one core from
    /// the game). It holds one buffer of the loop's length, the echo bus, rendered whole as its echo runs around
    /// the loop; the dry bus is rendered a slice at a time and added onto it; the repeated phrase of the bus being
    /// rendered is the only other buffer. All of them are outside the collector's heap and given back once the
    /// samples are made.
    /// </summary>
    public static void Synthesize(bool inParallel, Span<short> into)
    {
        var loop = new Arrangement(Score());
        using var mix = new NativeSamples(Length);
        using (var phrase = loop.Phrase(send: true, inParallel))
        {
            Slices(Length, inParallel, (from, to, _) => loop.Bus(mix.Span[from..to], from, send: true, phrase.Span));
        }
        Echo(mix.Span, Dsp.Samples(Beat * 0.75f), 0.32f);
        using (var phrase = loop.Phrase(send: false, inParallel))
        {
            Slices(Length, inParallel, (from, to, scratch) =>
            {
                var dry = scratch.Span[..(to - from)];
                dry.Clear();
                loop.Bus(dry, from, send: false, phrase.Span);
                var slice = mix.Span[from..to];
                for (int i = 0; i < slice.Length; i++)
                {
                    slice[i] = dry[i] + slice[i];
                }
            });
        }

        Dsp.Normalize(mix.Span, 0.7f);
        Dsp.ToPcm16(mix.Span, into);
    }

    // Every buffer is rendered in this many slices; a note's envelope steps start where it enters a slice.
    private const int SliceCount = 48;

    private static int SliceStart(int length, int s) => (int)((long)length * s / SliceCount);

    /// <summary>
    /// Runs <paramref name="render"/> on each slice [from, to) of a buffer of <paramref name="length"/>, across
    /// cores or one after another; each worker has a scratch buffer of its own, as long as the longest slice.
    /// </summary>
    private static void Slices(int length, bool inParallel, Action<int, int, NativeSamples> render)
    {
        int longest = SliceStart(length, 1) + 1;
        void One(int s, NativeSamples scratch) => render(SliceStart(length, s), SliceStart(length, s + 1), scratch);
        if (inParallel)
        {
            Parallel.For(0, SliceCount, () => new NativeSamples(longest), (s, _, scratch) =>
            {
                One(s, scratch);
                return scratch;
            }, scratch => scratch.Dispose());
        }
        else
        {
            using var scratch = new NativeSamples(longest);
            for (int s = 0; s < SliceCount; s++)
            {
                One(s, scratch);
            }
        }
    }

    /// <summary>
    /// The score laid out on the loop. Bars 5-8 repeat the accompaniment of bars 1-4 note for note, so that phrase
    /// is rendered once, from silence, and laid in twice; sound adds up, so this is exactly what rendering both
    /// would give. Every other note is rendered straight onto the loop, a note ringing past the end folded back
    /// onto the start.
    /// </summary>
    private sealed class Arrangement
    {
        private readonly List<Note> phrase;
        private readonly List<Note> rest;
        private readonly int[] phraseAt = [0, Dsp.Samples(RepeatBars * Bar)];

        public Arrangement(List<Note> notes)
        {
            phrase = [.. notes.Where(n => n.Kind != Kind.Lead && n.Start < RepeatBars * Bar)];
            rest = [.. notes.Where(n => n.Kind == Kind.Lead || n.Start >= 2 * RepeatBars * Bar)];
        }

        /// <summary>The repeated phrase on one bus, the echo's or the dry one: kept only while that bus is rendered.</summary>
        public NativeSamples Phrase(bool send, bool inParallel)
        {
            var rendered = new NativeSamples(Dsp.Samples((RepeatBars * Bar) + Release(Kind.Pad)));
            Slices(rendered.Span.Length, inParallel, (from, to, _) => Render(phrase, rendered.Span[from..to], from, send, fold: false));
            return rendered;
        }

        /// <summary>
        /// Fills <paramref name="into"/>, silent until now and the loop's samples from <paramref name="from"/>,
        /// with one bus: the phrase laid in at each of its places (folded round the end), then the other notes.
        /// </summary>
        public void Bus(Span<float> into, int from, bool send, ReadOnlySpan<float> rendered)
        {
            foreach (int at in phraseAt)
            {
                for (int i = 0; i < into.Length; i++)
                {
                    int k = from + i - at;
                    k += k < 0 ? Length : 0;
                    if (k < rendered.Length)
                    {
                        into[i] += rendered[k];
                    }
                }
            }
            Render(rest, into, from, send, fold: true);
        }

        /// <summary>
        /// Renders the notes of one bus that sound in <paramref name="into"/>, a slice of its buffer starting at
        /// <paramref name="from"/>; with <paramref name="fold"/> a note ringing past the end of the loop is folded
        /// back onto its start.
        /// </summary>
        private void Render(List<Note> notes, Span<float> into, int from, bool send, bool fold)
        {
            foreach (var note in notes)
            {
                if (IsSent(note) == send)
                {
                    MusicLoop.Render(note, into, from, 0);
                    if (fold)
                    {
                        MusicLoop.Render(note, into, from, Length);
                    }
                }
            }
        }

        /// <summary>The arpeggio and the lead go through the echo; the pad and the bass stay dry.</summary>
        private static bool IsSent(Note note) => note.Kind is not (Kind.Pad or Kind.Bass);
    }

    private static List<Note> Score()
    {
        var notes = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, pad) = Chords[bar];
            float t = bar * Bar;
            foreach (int p in pad)
            {
                // Two slightly detuned voices per pad note make it breathe.
                notes.Add(new Note(Kind.Pad, t, Bar, Dsp.Pitch(p - 0.06f), 0.055f));
                notes.Add(new Note(Kind.Pad, t, Bar, Dsp.Pitch(p + 0.06f), 0.055f));
            }

            (float Beat, float Length, int Offset)[] bass = [(0f, 1.5f, 0), (1.5f, 0.5f, 0), (2f, 1f, 7), (3f, 1f, 12)];
            foreach (var (beat, len, offset) in bass)
            {
                notes.Add(new Note(Kind.Bass, t + (beat * Beat), len * Beat, Dsp.Pitch(root + offset), offset == 0 ? 0.3f : 0.22f));
            }

            for (int i = 0; i < 8; i++)
            {
                int tone = pad[ArpOrder[i]] + 12;
                notes.Add(new Note(Kind.Arp, t + (i * Beat * 0.5f), Beat * 0.5f, Dsp.Pitch(tone), i % 2 == 0 ? 0.12f : 0.085f));
            }
        }

        foreach (var (bar, beat, len, note) in Melody)
        {
            notes.Add(new Note(Kind.Lead, (bar * Bar) + (beat * Beat), len * Beat, Dsp.Pitch(note), 0.24f));
        }

        return notes;
    }

    /// <summary>
    /// Adds the part of a note that falls in <paramref name="into"/>, the samples [from, from + length) of a slice
    /// of its buffer, the note shifted back by <paramref name="wrap"/> samples (0 for itself, the loop length for its
    /// folded tail). Envelopes and phase are exact at the start of every short block and interpolated inside it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Render(Note note, Span<float> into, int from, int wrap)
    {
        int start = Dsp.Samples(note.Start) - wrap;
        int ring = Dsp.Samples(note.Length + Release(note.Kind));
        int a = Math.Max(from, start), b = Math.Min(from + into.Length, start + ring);
        var (wave, mellow) = note.Kind switch
        {
            Kind.Pad => (PadWave, PadWave),
            Kind.Bass => (BassWave, BassWave),
            Kind.Arp => (PluckBright, PluckDark),
            _ => (LeadWave, LeadWave),
        };

        for (int n0 = a; n0 < b; n0 += Block)
        {
            int n1 = Math.Min(b, n0 + Block);
            float t0 = (n0 - start) / (float)Dsp.Rate, t1 = (n1 - start) / (float)Dsp.Rate;
            double p0 = Phase(note, n0 - start, t0), p1 = Phase(note, n1 - start, t1);
            float p = (float)(p0 - Math.Floor(p0)), inc = (float)((p1 - p0) / (n1 - n0));
            float g0 = Level(note, t0) * note.Amp, dg = ((Level(note, t1) * note.Amp) - g0) / (n1 - n0);
            var span = into.Slice(n0 - from, n1 - n0);
            // Phase is worked out from the block's start for each sample, not accumulated, so the samples do not
            // wait on each other.
            if (note.Kind == Kind.Arp)
            {
                // The pluck starts bright and mellows as it rings.
                float m0 = 1f - MathF.Exp(-t0 / 0.08f), dm = (1f - MathF.Exp(-t1 / 0.08f) - m0) / (n1 - n0);
                for (int k = 0; k < span.Length; k++)
                {
                    float q = p + (inc * k);
                    float bright = Dsp.Cycle(wave, q), dark = Dsp.Cycle(mellow, q);
                    span[k] += (bright + ((dark - bright) * (m0 + (dm * k)))) * (g0 + (dg * k));
                }
            }
            else
            {
                for (int k = 0; k < span.Length; k++)
                {
                    span[k] += Dsp.Cycle(wave, p + (inc * k)) * (g0 + (dg * k));
                }
            }
        }
    }

    /// <summary>The oscillator's phase in cycles, k samples into the note: the lead's vibrato is integrated in.</summary>
    private static double Phase(Note note, int k, float t)
    {
        double phase = note.Freq * (double)k / Dsp.Rate;
        if (note.Kind == Kind.Lead)
        {
            // Vibrato fades in once the note has sounded for a moment.
            float depth = 0.004f * Math.Clamp((t - 0.25f) / 0.3f, 0f, 1f);
            phase += note.Freq * depth / (2.0 * Math.PI * 5.0) * Dsp.Sin(5.0 * t);
        }

        return phase;
    }

    private static float Level(Note note, float t) => note.Kind switch
    {
        Kind.Pad => PadEnvelope(t, note.Length),
        Kind.Bass => Pluck(t, note.Length, 0.005f, 0.5f, 0.12f),
        Kind.Arp => Pluck(t, note.Length, 0.003f, 0.35f, 0.5f),
        _ => LeadEnvelope(t, note.Length),
    };

    private static float Release(Kind kind) => kind switch
    {
        Kind.Pad => 1.2f,
        Kind.Bass => 0.15f,
        Kind.Arp => 0.5f,
        _ => 0.3f,
    };

    /// <summary>Slow swell in, a gentle fade while held, a long release: chords blend into each other.</summary>
    private static float PadEnvelope(float t, float hold)
    {
        float rise = MathF.Min(1f, t / 0.45f);
        float level = rise * rise * (3f - (2f * rise)) * (1f - (0.25f * MathF.Min(1f, t / hold)));
        return t <= hold ? level : level * MathF.Max(0f, 1f - ((t - hold) / 1.2f));
    }

    /// <summary>Quick attack, decay while held, short release.</summary>
    private static float Pluck(float t, float hold, float attack, float decay, float release)
    {
        float level = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);
        return t <= hold ? level : level * MathF.Max(0f, 1f - ((t - hold) / release));
    }

    /// <summary>A soft breathy rise, a slight sag while held, a short release.</summary>
    private static float LeadEnvelope(float t, float hold)
    {
        float rise = MathF.Min(1f, t / 0.04f);
        float level = rise * (1f - (0.2f * MathF.Min(1f, t / MathF.Max(hold, 0.01f))));
        return t <= hold ? level : level * MathF.Max(0f, 1f - ((t - hold) / 0.3f));
    }

    /// <summary>
    /// A feedback echo run around the loop: three turns let the tail of the end settle onto the start. It is worked
    /// out in place: the echo of the last <paramref name="delay"/> samples is all it keeps aside, and in the last
    /// turn, which overwrites the bus, the bus as it was over that stretch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Echo(Span<float> send, int delay, float feedback)
    {
        int n = send.Length;
        // The echo a delay ago, at the sample's place in the delay: silent before the first turn has gone by.
        var wet = new float[delay];
        var before = new float[delay];
        int w = 0;
        for (int turn = 0; turn < 3; turn++)
        {
            bool last = turn == 2;
            for (int i = 0; i < n; i++)
            {
                // The bus a delay back, round the end for the first samples; the last turn has already
                // overwritten it from the start, so it reads the copy kept aside.
                float back = i < delay ? send[i - delay + n] : last ? before[w] : send[i - delay];
                wet[w] = (back + wet[w]) * feedback;
                if (last)
                {
                    before[w] = send[i];
                    send[i] += wet[w];
                }
                w = w + 1 == delay ? 0 : w + 1;
            }
        }
    }

    private readonly record struct Note(Kind Kind, float Start, float Length, float Freq, float Amp);
}
