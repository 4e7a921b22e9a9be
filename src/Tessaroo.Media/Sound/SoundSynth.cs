using Tessaroo.Design;

namespace Tessaroo.Media.Sound;

/// <summary>One synthesized clip: mono 16-bit samples.</summary>
public sealed record SynthClip(string Name, int SampleRate, short[] Samples);

/// <summary>
/// Makes every sound clip the screen design names, from tones, chirps and filtered noise. Clips are made in
/// parallel, the music (by far the longest) first.
/// </summary>
public static class SoundSynth
{
    private static readonly (string Name, Func<short[]> Make)[] Sheet =
    [
        (Clips.Music, MusicLoop.Synthesize),
        (Clips.Click, Effects.Click),
        (Clips.PickUp, Effects.PickUp),
        (Clips.Place, Effects.Place),
        (Clips.PraiseNormal, () => Effects.Praise(0)),
        (Clips.PraiseGreat, () => Effects.Praise(1)),
        (Clips.PraiseCool, () => Effects.Praise(2)),
        (Clips.PraiseUnbelievable, () => Effects.Praise(3)),
        (Clips.LineSingle, () => Effects.Line(0)),
        (Clips.LineDouble, () => Effects.Line(1)),
        (Clips.LineMulti, () => Effects.Line(2)),
        (Clips.Bomb, Effects.Bomb),
        (Clips.GameOver, Effects.GameOver),
        (Clips.NewBest, Effects.NewBest),
    ];

    public static IReadOnlyList<SynthClip> SynthesizeAll()
    {
        var clips = new SynthClip[Sheet.Length];
        Parallel.For(0, Sheet.Length, i => clips[i] = new SynthClip(Sheet[i].Name, Dsp.Rate, Sheet[i].Make()));
        return clips;
    }

    /// <summary>Every clip but the music: short, made in a moment.</summary>
    public static IReadOnlyList<SynthClip> SynthesizeEffects()
    {
        var rows = Array.FindAll(Sheet, r => r.Name != Clips.Music);
        var clips = new SynthClip[rows.Length];
        Parallel.For(0, rows.Length, i => clips[i] = new SynthClip(rows[i].Name, Dsp.Rate, rows[i].Make()));
        return clips;
    }

    /// <summary>How many samples the music has.</summary>
    public static int MusicSamples => MusicLoop.Length;

    /// <summary>The music, made on the calling thread alone into <paramref name="into"/>, <see cref="MusicSamples"/> long.</summary>
    public static void SynthesizeMusic(Span<short> into) => MusicLoop.Synthesize(inParallel: false, into);
}
