using Tessaroo.Design;
using Tessaroo.Media.Art;
using Tessaroo.Desktop.Rendering;

namespace Tessaroo.Desktop.Tests;

/// <summary>The pictures made for the window's size: the scale chosen, and the same painting at every scale.</summary>
public sealed class ArtScaleTests
{
    private static readonly Lazy<Dictionary<string, PaintedSprite>> Full =
        new(() => SpritePainter.PaintAll().ToDictionary(s => s.Name, StringComparer.Ordinal));

    private static readonly Lazy<Dictionary<string, PaintedSprite>> Half =
        new(() => SpritePainter.PaintAll(0.5f).ToDictionary(s => s.Name, StringComparer.Ordinal));

    public static TheoryData<string> SpriteNames => [.. Sprites.All];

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

    /// <summary>
    /// At half the size every sprite is the same picture: its pixels are what the full-size painting's four pixels
    /// around each give, but for the edges, which stay as crisp as at full size. Only the smooth backgrounds,
    /// painted small already, keep their size.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void A_sprite_painted_at_half_size_is_the_full_size_picture_made_smaller(string name)
    {
        var full = Full.Value[name];
        var half = Half.Value[name];
        if (name is Sprites.Background or Sprites.Backdrop)
        {
            Assert.Equal((full.Width, full.Height), (half.Width, half.Height));
            return;
        }
        Assert.Equal((Canvas.Pixels(full.Width, 0.5f), Canvas.Pixels(full.Height, 0.5f)), (half.Width, half.Height));

        double off = 0;
        var counted = 0;
        for (var y = 0; y < full.Height / 2; y++)
        {
            for (var x = 0; x < full.Width / 2; x++)
            {
                var at = ((y * half.Width) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    off += Math.Abs(Premultiplied(half, at, c) - Box(full, 2 * x, 2 * y, c));
                }
                counted += 4;
            }
        }
        var mean = off / counted;
        Assert.True(mean < 3.0, $"{name} at half size is {mean:0.00} a channel away from the full-size picture made smaller");
    }

    [Fact]
    public void A_canvas_painted_on_the_pixels_an_earlier_one_gave_back_starts_clear()
    {
        using (var used = new Canvas(64, 64))
        {
            used.Fill(RoundRect.FromEdges(-1f, -1f, 66f, 66f, 0f), Rgba.White);
        }
        using var next = new Canvas(48, 48);

        Assert.All(next.ToRgba8(next.PixelWidth), b => Assert.Equal(0, b));
    }

    /// <summary>A channel premultiplied by its pixel's alpha, 0 to 255, so that clear pixels' colours do not count.</summary>
    private static double Premultiplied(PaintedSprite s, int at, int channel) =>
        channel == 3 ? s.Rgba[at + 3] : s.Rgba[at + channel] * s.Rgba[at + 3] / 255.0;

    /// <summary>The mean of a 2 x 2 block of the full-size picture, premultiplied (stored narrow pictures are shown wide).</summary>
    private static double Box(PaintedSprite s, int x, int y, int channel)
    {
        var sum = 0.0;
        for (var dy = 0; dy < 2; dy++)
        {
            for (var dx = 0; dx < 2; dx++)
            {
                sum += Premultiplied(s, (((y + dy) * s.Width) + x + dx) * 4, channel);
            }
        }
        return sum / 4;
    }
}
