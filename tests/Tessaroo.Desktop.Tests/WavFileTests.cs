using Raylib_cs;
using Tessaroo.Desktop.Startup;

namespace Tessaroo.Desktop.Tests;

public sealed class WavFileTests
{
    [Fact]
    public unsafe void Music_encoded_for_streaming_decodes_back_to_the_same_samples()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345, -12345, 7];
        using var clip = new ClipSamples("music", 22050, samples);
        var wav = new ReadOnlySpan<byte>(clip.Wav, clip.WavBytes).ToArray();

        // Raylib's own decoder, the one that streams the music, reads it back.
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.Equal((22050u, 16u, 1u, (uint)samples.Length), (wave.SampleRate, wave.SampleSize, wave.Channels, wave.SampleCount));
            var decoded = new ReadOnlySpan<short>(wave.Data, samples.Length).ToArray();
            Assert.Equal(samples, decoded);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
