using System.Runtime.CompilerServices;

namespace Tessaroo.Desktop.Sound;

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

    public static short[] Synthesize() => Synthesize(inParallel: true);

    /// <summary>
    /// The loop, its slices rendered across cores, or one after another on the calling thread (in the
    /// background, where it should take no more than one core from the game). One buffer of the loop's length is
    /// all it holds beside the samples it returns, and only until they are made: the echo bus is rendered whole,
    /// as its echo runs around the loop; the dry bus is rendered a slice at a time and added onto it.
    /// </summary>
    public static short[] Synthesize(bool inParallel)
    {
        var loop = new Arrangement(Score());
        using var mix = new NativeSamples(loop.Length);
        Slices(loop.Length, inParallel, loop.MaxSlice, (from, to, scratch) => loop.Bus(send: true, mix.Span.Slice(from, to - from), from, to, scratch));
        Echo(mix.Span, Dsp.Samples(Beat * 0.75f), 0.32f);
        Slices(loop.Length, inParallel, loop.MaxSlice, (from, to, scratch) =>
        {
            var dry = scratch.Dry(to - from);
            loop.Bus(send: false, dry, from, to, scratch);
            var slice = mix.Span.Slice(from, to - from);
            for (int i = 0; i < slice.Length; i++)
            {
                slice[i] = dry[i] + slice[i];
            }
        });

        Dsp.Normalize(mix.Span, 0.7f);
        return Dsp.ToPcm16(mix.Span);
    }

    /// <summary>
    /// Runs <paramref name="render"/> on each slice of a buffer of <paramref name="length"/>, across cores or one
    /// after another; each worker has scratch buffers of its own, as long as the longest slice.
    /// </summary>
    private static void Slices(int length, bool inParallel, int maxSlice, Action<int, int, Scratch> render)
    {
        void One(int s, Scratch scratch) => render(SliceStart(length, s), SliceStart(length, s + 1), scratch);
        if (inParallel)
        {
            Parallel.For(0, SliceCount, () => new Scratch(maxSlice), (s, _, scratch) =>
            {
                One(s, scratch);
                return scratch;
            }, _ => { });
        }
        else
        {
            var scratch = new Scratch(maxSlice);
            for (int s = 0; s < SliceCount; s++)
            {
                One(s, scratch);
            }
        }
    }

    // Every buffer is rendered in this many slices; a note's envelope steps start where it enters a slice.
    private const int SliceCount = 48;

    private static int SliceStart(int length, int s) => (int)((long)length * s / SliceCount);

    /// <summary>
    /// The score laid out on the loop. Bars 5-8 repeat the accompaniment of bars 1-4 note for note, so that phrase
    /// is rendered as a piece of its own, from silence, and laid in twice; sound adds up, so this is exactly what
    /// rendering both would give. Every other note is rendered straight onto the loop, a note ringing past the
    /// end folded back onto the start.
    /// </summary>
    private sealed class Arrangement
    {
        private readonly List<Note> phrase;
        private readonly List<Note> rest;
        private readonly int phraseLength = Dsp.Samples((RepeatBars * Bar) + Release(Kind.Pad));

        public Arrangement(List<Note> notes)
        {
            phrase = [.. notes.Where(n => n.Kind != Kind.Lead && n.Start < RepeatBars * Bar)];
            rest = [.. notes.Where(n => n.Kind == Kind.Lead || n.Start >= 2 * RepeatBars * Bar)];
        }

        public int Length { get; } = Dsp.Samples(Seconds);

        public int MaxSlice => SliceStart(Length, 1) + 1;

        /// <summary>
        /// Fills <paramref name="into"/>, the loop's samples [from, to) and silent until now, with one bus: the
        /// echo's (the arpeggio and the lead) or the dry one (the pad and the bass).
        /// </summary>
        public void Bus(bool send, Span<float> into, int from, int to, Scratch scratch)
        {
            // The phrase's first laying-in is rendered straight in: the slice is silent before it.
            Phrase(send, into, from, 0);
            var second = scratch.Phrase(to - from);
            second.Clear();
            Phrase(send, second, from, RepeatBars * Bar);
            for (int i = 0; i < into.Length; i++)
            {
                into[i] += second[i];
            }

            foreach (var note in rest)
            {
                if (IsSent(note) == send)
                {
                    Render(note, 0, from, to, into, from);
                    Render(note, Length, from, to, into, from);
                }
            }
        }

        /// <summary>
        /// Adds the phrase, laid in <paramref name="atSeconds"/> into the loop and folded round its end, to the
        /// loop's samples that <paramref name="into"/> holds from <paramref name="from"/>.
        /// </summary>
        private void Phrase(bool send, Span<float> into, int from, float atSeconds)
        {
            int at = Dsp.Samples(atSeconds);
            foreach (int shift in new[] { at, at - Length })
            {
                // The phrase's own sample index of the first loop sample here.
                int start = from - shift;
                if (start >= phraseLength || start + into.Length <= 0)
                {
                    continue;
                }
                for (int s = 0; s < SliceCount; s++)
                {
                    int pf = SliceStart(phraseLength, s), pt = SliceStart(phraseLength, s + 1);
                    if (pt <= start || pf >= start + into.Length)
                    {
                        continue;
                    }
                    foreach (var note in phrase)
                    {
                        if (IsSent(note) == send)
                        {
                            Render(note, 0, pf, pt, into, start);
                        }
                    }
                }
            }
        }

        private static bool IsSent(Note note) => note.Kind is not (Kind.Pad or Kind.Bass);
    }

    /// <summary>A worker's buffers for one slice: its dry bus and the phrase's second laying-in.</summary>
    private sealed class Scratch(int length)
    {
        private readonly float[] dry = new float[length];
        private readonly float[] phrase = new float[length];

        /// <summary>The dry bus of a slice, silent.</summary>
        public Span<float> Dry(int length)
        {
            var span = dry.AsSpan(0, length);
            span.Clear();
            return span;
        }

        public Span<float> Phrase(int length) => phrase.AsSpan(0, length);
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
    /// Adds a note, shifted back by <paramref name="wrap"/> samples (0 for itself, the loop length for its folded
    /// tail), as the slice [from, to) of its buffer renders it, to the samples of that buffer that
    /// <paramref name="into"/> holds from <paramref name="intoStart"/>. Envelopes and phase are exact at the start
    /// of every short block and interpolated inside it; the blocks start where the note enters the slice, so a
    /// slice gives the same samples whichever part of it is asked for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Render(Note note, int wrap, int from, int to, Span<float> into, int intoStart)
    {
        int start = Dsp.Samples(note.Start) - wrap;
        int ring = Dsp.Samples(note.Length + Release(note.Kind));
        int a = Math.Max(from, start), b = Math.Min(to, start + ring);
        int lo = Math.Max(a, intoStart), hi = Math.Min(b, intoStart + into.Length);
        if (lo >= hi)
        {
            return;
        }
        var (wave, mellow) = note.Kind switch
        {
            Kind.Pad => (PadWave, PadWave),
            Kind.Bass => (BassWave, BassWave),
            Kind.Arp => (PluckBright, PluckDark),
            _ => (LeadWave, LeadWave),
        };

        for (int n0 = a + ((lo - a) / Block * Block); n0 < hi; n0 += Block)
        {
            int n1 = Math.Min(b, n0 + Block);
            float t0 = (n0 - start) / (float)Dsp.Rate, t1 = (n1 - start) / (float)Dsp.Rate;
            double p0 = Phase(note, n0 - start, t0), p1 = Phase(note, n1 - start, t1);
            float p = (float)(p0 - Math.Floor(p0)), inc = (float)((p1 - p0) / (n1 - n0));
            float g0 = Level(note, t0) * note.Amp, dg = ((Level(note, t1) * note.Amp) - g0) / (n1 - n0);
            // Only the part of the block that the target holds; k counts from the block's start either way.
            int k0 = Math.Max(lo, n0) - n0, k1 = Math.Min(hi, n1) - n0;
            var span = into.Slice(n0 + k0 - intoStart, k1 - k0);
            // Phase is worked out from the block's start for each sample, not accumulated, so the samples do not
            // wait on each other.
            if (note.Kind == Kind.Arp)
            {
                // The pluck starts bright and mellows as it rings.
                float m0 = 1f - MathF.Exp(-t0 / 0.08f), dm = (1f - MathF.Exp(-t1 / 0.08f) - m0) / (n1 - n0);
                for (int j = 0; j < span.Length; j++)
                {
                    int k = k0 + j;
                    float q = p + (inc * k);
                    float bright = Dsp.Cycle(wave, q), dark = Dsp.Cycle(mellow, q);
                    span[j] += (bright + ((dark - bright) * (m0 + (dm * k)))) * (g0 + (dg * k));
                }
            }
            else
            {
                for (int j = 0; j < span.Length; j++)
                {
                    int k = k0 + j;
                    span[j] += Dsp.Cycle(wave, p + (inc * k)) * (g0 + (dg * k));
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
