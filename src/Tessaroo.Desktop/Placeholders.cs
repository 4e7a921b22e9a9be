using Tessaroo.Design;

namespace Tessaroo.Desktop;

/// <summary>Plain stand-in clips until the synthesizer lands: a short tone per name, a slow melody for music.</summary>
internal static class StandInSound
{
    public sealed record Clip(string Name, int SampleRate, short[] Samples);

    public static IReadOnlyList<Clip> SynthesizeAll()
    {
        const int rate = 22050;
        var list = new List<Clip>();
        var n = 0;
        foreach (var name in Clips.All)
        {
            var seconds = name == Clips.Music ? 4f : 0.15f;
            var samples = new short[(int)(rate * seconds)];
            for (var i = 0; i < samples.Length; i++)
            {
                var t = i / (float)rate;
                var freq = name == Clips.Music ? 220f * MathF.Pow(2, ((int)(t * 2) % 4) / 4f) : 440f + (n * 40);
                var env = name == Clips.Music ? 0.5f : 1f - (t / seconds);
                samples[i] = (short)(MathF.Sin(2 * MathF.PI * freq * t) * env * 12000);
            }
            list.Add(new Clip(name, rate, samples));
            n++;
        }
        return list;
    }
}
