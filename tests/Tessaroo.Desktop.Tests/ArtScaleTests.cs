using Tessaroo.Desktop.Rendering;

namespace Tessaroo.Desktop.Tests;

/// <summary>The scale the pictures are made at for the window's size, and the cache file of each.</summary>
public sealed class ArtScaleTests
{
    [Theory]
    [InlineData(0.5f, 4)] // 540 x 960: exactly half
    [InlineData(0.505f, 5)] // a little more is the next eighth up: a picture is never enlarged
    [InlineData(0.6667f, 6)] // 720 x 1280
    [InlineData(1f, 8)]
    [InlineData(1.6f, 13)] // a window larger than the design: painted larger, as crisp
    [InlineData(2f, 16)] // 2160 x 3840
    [InlineData(3f, 16)] // beyond twice the design's size: twice
    [InlineData(0.05f, 1)]
    [InlineData(float.NaN, 8)]
    public void The_scale_is_the_window_s_rounded_up_to_an_eighth_up_to_twice_the_design_s(float pixelsPerUnit, int eighths)
    {
        Assert.Equal(eighths, ArtScale.For(pixelsPerUnit).Eighths);
    }

    [Fact]
    public void Each_scale_has_a_cache_file_of_its_own()
    {
        Assert.Equal("art-0.5x.bin", ArtScale.For(0.5f).FileName("art"));
        Assert.Equal("font-0.375x.bin", ArtScale.For(0.3f).FileName("font"));
        Assert.Equal("art-1x.bin", ArtScale.Full.FileName("art"));
        Assert.Equal("art-2x.bin", ArtScale.For(2f).FileName("art"));
    }
}
