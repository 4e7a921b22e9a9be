using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tessaroo.Design;
using Tessaroo.Media.Art;
using Tessaroo.Media.Sound;
using SoundEffects = Tessaroo.Media.Sound.Effects;

namespace Tessaroo.Media.Tests;

/// <summary>The painted sprites and synthesized clips, checked as a player would notice them: present, visible, distinct, clean.</summary>
public sealed class ArtAndSoundTests
{
    private static readonly Lazy<Dictionary<string, PaintedSprite>> Painted =
        new(() => SpritePainter.PaintAll().ToDictionary(s => s.Name, StringComparer.Ordinal));

    private static readonly Lazy<Dictionary<string, SynthClip>> Synthesized =
        new(() => SoundSynth.SynthesizeAll().ToDictionary(c => c.Name, StringComparer.Ordinal));

    // Soft by design: glows, smoke, overlays and quiet frames that never reach full opacity.
    private static readonly HashSet<string> Translucent =
        [Sprites.Slot, Sprites.Blast3, Sprites.Blast4, Sprites.Smoke, Sprites.Backdrop, Sprites.LeaderRow, Sprites.ChestGlow, Sprites.Toast, Sprites.Target];

    private static readonly string[] BlockColours = [Sprites.Cell0, Sprites.Cell1, Sprites.Cell2, Sprites.Cell3, Sprites.Cell4, Sprites.Cell5];

    public static TheoryData<string> SpriteNames => [.. Sprites.All];

    public static TheoryData<string> EffectNames => [.. SoundBank.All.Select(c => c.Name).Where(n => n != Clips.Music)];

    /// <summary>The music made slice after slice in the background is the music made across cores, sample for sample.</summary>
    [Fact]
    public void TheMusicMadeInTheBackgroundIsTheSameMusic()
    {
        var background = new short[SoundSynth.MusicSamples];
        SoundSynth.SynthesizeMusic(background);

        Assert.Equal(Synthesized.Value[Clips.Music].Samples, background);
    }

    /// <summary>
    /// The loop's samples are the ones the music has always had: any change to how it is rendered (in pieces,
    /// in place, across cores) must leave every sample as it was. Recorded on x64 Linux; a change meant to alter
    /// the music records the new checksum here.
    /// </summary>
    [Fact]
    public void TheMusicKeepsItsSamples()
    {
        var music = Synthesized.Value[Clips.Music].Samples;

        Assert.Equal(1_411_200, music.Length);
        Assert.Equal("b9662dd4be5368cb33c53a0ff0da14177ab13010ddedda6a16aeabdd79f6107d", Convert.ToHexStringLower(SHA256.HashData(MemoryMarshal.AsBytes(music.AsSpan()))));
    }

    /// <summary>
    /// Made in the background at the first start, straight into the clip's own memory, the music leaves the
    /// collector nothing of its size: its working buffers are given back as soon as the samples are made, where
    /// the whole loop in arrays, garbage until the next full collection, would stand out in the game's peak memory.
    /// </summary>
    [Fact]
    public void TheMusicLeavesNothingOfItsSizeToTheCollector()
    {
        var music = new short[SoundSynth.MusicSamples];
        SoundSynth.SynthesizeMusic(music);
        var before = GC.GetAllocatedBytesForCurrentThread();
        SoundSynth.SynthesizeMusic(music);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, 1 << 20);
    }

    /// <summary>
    /// The effects are made while the window opens, at the first start: like the music, each leaves the collector
    /// its samples and little else, its working buffer given back once they are made.
    /// </summary>
    [Fact]
    public void EachEffectLeavesOnlyItsSamplesToTheCollector()
    {
        Func<short[]>[] effects = [SoundEffects.Click, SoundEffects.PickUp, SoundEffects.Place, () => SoundEffects.Praise(3), () => SoundEffects.Line(2), SoundEffects.Bomb, SoundEffects.GameOver, SoundEffects.NewBest];
        foreach (var make in effects)
        {
            make();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var samples = make();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.InRange(allocated, samples.Length * sizeof(short), (samples.Length * sizeof(short)) + (16 << 10));
        }
    }

    /// <summary>The effects made before the music are every clip but the music, the same samples as made with it.</summary>
    [Fact]
    public void TheEffectsAreEveryOtherClip()
    {
        var effects = SoundSynth.SynthesizeEffects();

        Assert.Equal(SoundBank.All.Select(c => c.Name).Where(n => n != Clips.Music).Order(StringComparer.Ordinal), effects.Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.All(effects, c => Assert.Equal(Synthesized.Value[c.Name].Samples, c.Samples));
    }

    [Fact]
    public void EveryDesignSpriteIsPaintedOnceWithPixelsForItsSize()
    {
        var painted = SpritePainter.PaintAll();

        Assert.Equal(Sprites.All.Order(StringComparer.Ordinal), painted.Select(s => s.Name).Order(StringComparer.Ordinal));
        Assert.All(painted, s =>
        {
            Assert.True(s.Width > 0 && s.Height > 0, s.Name);
            Assert.Equal(s.Width * s.Height * 4, s.Rgba.Length);
        });
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void EverySpriteShowsSomething(string name)
    {
        var sprite = Painted.Value[name];
        var alpha = Alphas(sprite);

        Assert.True(alpha.Count(a => a > 5) >= alpha.Length / 10, $"{name} is nearly empty");
        Assert.True(alpha.Max() >= (Translucent.Contains(name) ? 80 : 255), $"{name} is too faint");
    }

    [Theory]
    [InlineData(Sprites.Cell0)]
    [InlineData(Sprites.Cell1)]
    [InlineData(Sprites.Cell2)]
    [InlineData(Sprites.Cell3)]
    [InlineData(Sprites.Cell4)]
    [InlineData(Sprites.Cell5)]
    [InlineData(Sprites.Cell6)]
    public void CellsFillMostOfTheirSquare(string name)
    {
        var alpha = Alphas(Painted.Value[name]);

        Assert.True(alpha.Count(a => a == 255) >= alpha.Length * 3 / 4, $"{name} leaves too much of its square empty");
    }

    /// <summary>Colour-blind players tell the blocks apart by lightness: every pair must differ clearly.</summary>
    [Fact]
    public void BlockColoursDifferClearlyInLightness()
    {
        var lightness = BlockColours.ToDictionary(n => n, n => MeanLightness(Painted.Value[n]));

        foreach (var a in BlockColours)
        {
            foreach (var b in BlockColours.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                Assert.True(Math.Abs(lightness[a] - lightness[b]) >= 7.0, $"{a} (L* {lightness[a]:F1}) and {b} (L* {lightness[b]:F1}) are too close in lightness");
            }
        }
    }

    /// <summary>Each block colour carries its own mark, so even in greyscale no two cells look alike.</summary>
    [Fact]
    public void BlockMarksHaveDifferentShapes()
    {
        var marks = BlockColours.ToDictionary(n => n, n => MarkMask(Painted.Value[n]));

        Assert.All(marks, m => Assert.True(m.Value.Count(x => x) > 40, $"{m.Key} has no visible mark"));
        foreach (var a in BlockColours)
        {
            foreach (var b in BlockColours.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                int both = marks[a].Zip(marks[b]).Count(p => p.First && p.Second);
                int either = marks[a].Zip(marks[b]).Count(p => p.First || p.Second);
                Assert.True(both < either * 0.7, $"the marks of {a} and {b} overlap too much ({both} of {either} pixels)");
            }
        }
    }

    /// <summary>The revive countdown lights one more of its five segments with every second left.</summary>
    [Fact]
    public void CountdownLightsOneMoreSegmentEachSecond()
    {
        string[] frames = [Sprites.Countdown0, Sprites.Countdown1, Sprites.Countdown2, Sprites.Countdown3, Sprites.Countdown4];
        var lit = frames.Select(n => CountPixels(Painted.Value[n], (r, g, b, a) => a > 200 && r > 200 && g > 120 && b < 110)).ToArray();

        Assert.True(lit[0] > 0, "no segment is lit on the last second");
        for (int k = 1; k < lit.Length; k++)
        {
            // Each step adds about one segment's worth: most of a fifth of the full ring, never nothing.
            Assert.InRange(lit[k] - lit[k - 1], lit[0] * 0.7, lit[0] * 1.3);
        }
    }

    /// <summary>States a player must tell apart at a glance: the first of each pair is the colourful one.</summary>
    [Theory]
    [InlineData(Sprites.BoosterOn, Sprites.BoosterOff)]
    [InlineData(Sprites.SwitchTrackOn, Sprites.SwitchTrackOff)]
    [InlineData(Sprites.StarCheck, Sprites.StarNormal)]
    public void OnStatesAreClearlyMoreColourfulThanOffStates(string on, string off)
    {
        Assert.True(MeanSaturation(Painted.Value[on]) > MeanSaturation(Painted.Value[off]) + 0.3, $"{on} and {off} look alike");
    }

    [Fact]
    public void EveryDesignClipIsSynthesizedOnceAt44100Hz()
    {
        var clips = SoundSynth.SynthesizeAll();

        Assert.Equal(SoundBank.All.Select(c => c.Name).Order(StringComparer.Ordinal), clips.Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.All(clips, c => Assert.Equal(44100, c.SampleRate));
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EffectsAreShortAudibleAndClean(string name)
    {
        var clip = Synthesized.Value[name];
        double seconds = clip.Samples.Length / (double)clip.SampleRate;

        Assert.InRange(seconds, 0.02, 2.5);
        Assert.InRange(Peak(clip.Samples), 0.3, 0.9);
        // It ends in silence, so the last sample does not click.
        Assert.True(Peak(clip.Samples.AsSpan(clip.Samples.Length - 20)) < 0.01, $"{name} stops abruptly");
    }

    /// <summary>Bigger achievements sound bigger: each praise and each clear rings longer than the one below it.</summary>
    [Theory]
    [InlineData(Clips.PraiseNormal, Clips.PraiseGreat, Clips.PraiseCool, Clips.PraiseUnbelievable)]
    [InlineData(Clips.LineSingle, Clips.LineDouble, Clips.LineMulti)]
    public void LargerRewardsRingLonger(params string[] ascending)
    {
        var lengths = ascending.Select(n => Synthesized.Value[n].Samples.Length).ToArray();

        Assert.Equal(lengths.Order(), lengths);
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
    }

    [Fact]
    public void MusicIsAnAudibleSeamlessLoopOfAtLeastThirtySeconds()
    {
        var music = Synthesized.Value[Clips.Music].Samples;

        Assert.True(music.Length >= 30 * 44100, $"the loop is only {music.Length / 44100.0:F1} s");
        Assert.InRange(Peak(music), 0.3, 0.9);
        // Audible throughout: no stretch of a second falls silent.
        for (int s = 0; s + 44100 <= music.Length; s += 44100)
        {
            Assert.True(Rms(music.AsSpan(s, 44100)) > 0.03, $"the music goes quiet at {s / 44100} s");
        }

        // Seamless: the jump from the last sample back to the first is no bigger than a normal step between samples.
        double seam = Math.Abs(music[^1] - music[0]) / 32768.0;
        double typicalStep = Enumerable.Range(1, music.Length - 1).Average(i => Math.Abs(music[i] - music[i - 1])) / 32768.0;
        Assert.True(seam < typicalStep * 6, $"the loop seam jumps by {seam:F4} (typical step {typicalStep:F4})");
    }

    /// <summary>Painting and synthesis run in parallel; the result must not depend on how the work was split.</summary>
    [Fact]
    public void PaintingAndSynthesisGiveTheSameResultEveryTime()
    {
        var again = SpritePainter.PaintAll();
        var clips = SoundSynth.SynthesizeAll();

        Assert.All(again, s => Assert.True(s.Rgba.AsSpan().SequenceEqual(Painted.Value[s.Name].Rgba), $"{s.Name} differs between runs"));
        Assert.All(clips, c => Assert.True(c.Samples.AsSpan().SequenceEqual(Synthesized.Value[c.Name].Samples), $"{c.Name} differs between runs"));
    }

    private static byte[] Alphas(PaintedSprite s) => [.. Enumerable.Range(0, s.Width * s.Height).Select(i => s.Rgba[(i * 4) + 3])];

    private static int CountPixels(PaintedSprite s, Func<int, int, int, int, bool> match) =>
        Enumerable.Range(0, s.Width * s.Height).Count(i => match(s.Rgba[i * 4], s.Rgba[(i * 4) + 1], s.Rgba[(i * 4) + 2], s.Rgba[(i * 4) + 3]));

    /// <summary>CIE L* (0 black .. 100 white) of a pixel.</summary>
    private static double Lightness(byte r, byte g, byte b)
    {
        static double Linear(byte c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow(((c / 255.0) + 0.055) / 1.055, 2.4);
        double y = (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));
        return (116 * (y > 0.008856 ? Math.Cbrt(y) : (7.787 * y) + (16.0 / 116))) - 16;
    }

    private static double MeanLightness(PaintedSprite s) =>
        Enumerable.Range(0, s.Width * s.Height).Where(i => s.Rgba[(i * 4) + 3] == 255)
            .Average(i => Lightness(s.Rgba[i * 4], s.Rgba[(i * 4) + 1], s.Rgba[(i * 4) + 2]));

    private static double MeanSaturation(PaintedSprite s) =>
        Enumerable.Range(0, s.Width * s.Height).Where(i => s.Rgba[(i * 4) + 3] > 200).Average(i =>
        {
            int max = Math.Max(s.Rgba[i * 4], Math.Max(s.Rgba[(i * 4) + 1], s.Rgba[(i * 4) + 2]));
            int min = Math.Min(s.Rgba[i * 4], Math.Min(s.Rgba[(i * 4) + 1], s.Rgba[(i * 4) + 2]));
            return max == 0 ? 0 : (max - min) / (double)max;
        });

    /// <summary>
    /// The mark: pixels in the middle of the cell clearly darker than the plain face at the sides of the same row
    /// (the face shades from top to bottom, so each row is its own reference).
    /// </summary>
    private static bool[] MarkMask(PaintedSprite s)
    {
        double L(int x, int y)
        {
            int i = ((y * s.Width) + x) * 4;
            return Lightness(s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2]);
        }

        int from = s.Width / 4, size = s.Width / 2;
        var mask = new bool[size * size];
        for (int y = 0; y < size; y++)
        {
            int row = from + y;
            var sides = Enumerable.Range(8, 12).Concat(Enumerable.Range(s.Width - 20, 12)).Select(x => L(x, row)).Order().ToArray();
            double face = sides[sides.Length / 2];
            for (int x = 0; x < size; x++)
            {
                mask[(y * size) + x] = L(from + x, row) < face - 10;
            }
        }

        return mask;
    }

    private static double Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        foreach (short s in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768.0;
    }

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length) / 32768.0;
    }
}
