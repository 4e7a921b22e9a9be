namespace Tessaroo.Desktop.Startup;

/// <summary>One painted sprite: straight-alpha RGBA8, row 0 at the top.</summary>
internal sealed record SpriteBitmap(string Name, int Width, int Height, byte[] Rgba);

/// <summary>One synthesized clip: mono 16-bit samples.</summary>
internal sealed record ClipSamples(string Name, int SampleRate, short[] Samples);

/// <summary>Where the painted art and the synthesized sound come from, in the shapes the desktop loads.</summary>
internal static class AssetFeed
{
    public static IReadOnlyList<SpriteBitmap> PaintSprites()
    {
        var painted = Art.SpritePainter.PaintAll();
        var list = new List<SpriteBitmap>(painted.Count);
        foreach (var s in painted)
        {
            list.Add(new SpriteBitmap(s.Name, s.Width, s.Height, s.Rgba));
        }
        return list;
    }

    public static IReadOnlyList<ClipSamples> SynthesizeClips()
    {
        var clips = Sound.SoundSynth.SynthesizeAll();
        var list = new List<ClipSamples>(clips.Count);
        foreach (var c in clips)
        {
            list.Add(new ClipSamples(c.Name, c.SampleRate, c.Samples));
        }
        return list;
    }
}
