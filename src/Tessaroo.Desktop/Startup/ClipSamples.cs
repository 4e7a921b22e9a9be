using System.Runtime.InteropServices;
using Tessaroo.Desktop.Audio;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// One clip: mono 16-bit samples, kept in the C library's heap laid out as a WAV file, the form Raylib streams
/// from, so that one copy serves the cache, the one-shots and the stream. A clip lives as long as the program;
/// only one read from a damaged cache file is let go of.
/// </summary>
internal sealed unsafe class ClipSamples : IDisposable
{
    private byte* wav;

    /// <summary>A clip of <paramref name="length"/> samples still to be filled in.</summary>
    public ClipSamples(string name, int sampleRate, int length)
    {
        Name = name;
        SampleRate = sampleRate;
        Length = length;
        wav = (byte*)NativeMemory.Alloc((nuint)WavBytes);
        WavFile.WriteHeader(sampleRate, length, new Span<byte>(wav, WavBytes));
    }

    public ClipSamples(string name, int sampleRate, ReadOnlySpan<short> samples)
        : this(name, sampleRate, samples.Length) => samples.CopyTo(Samples);

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>How many samples the clip has.</summary>
    public int Length { get; }

    /// <summary>The samples, in the WAV file's little-endian order: the machine's own on every machine the game runs on.</summary>
    public Span<short> Samples => new(Wav + WavFile.HeaderBytes, Length);

    /// <summary>The whole clip as a WAV file of <see cref="WavBytes"/> bytes.</summary>
    public byte* Wav => wav is null ? throw new ObjectDisposedException(Name) : wav;

    public int WavBytes => WavFile.Size(Length);

    public void Dispose()
    {
        NativeMemory.Free(wav);
        wav = null;
    }
}

/// <summary>The clips read from a cache file: given back together should the file turn out damaged.</summary>
internal sealed class ClipList : List<ClipSamples>, IDisposable
{
    public void Dispose()
    {
        foreach (var clip in this)
        {
            clip.Dispose();
        }
    }
}
