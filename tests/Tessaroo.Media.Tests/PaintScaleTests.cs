using Tessaroo.Design;
using Tessaroo.Media.Art;

namespace Tessaroo.Media.Tests;

/// <summary>The pictures painted at a smaller scale: the same painting at every scale.</summary>
public sealed class PaintScaleTests
{
    private static readonly Lazy<Dictionary<string, PaintedSprite>> Full =
        new(() => SpritePainter.PaintAll().ToDictionary(s => s.Name, StringComparer.Ordinal));

    private static readonly Lazy<Dictionary<string, PaintedSprite>> Half =
        new(() => SpritePainter.PaintAll(0.5f).ToDictionary(s => s.Name, StringComparer.Ordinal));

    public static TheoryData<string> SpriteNames => [.. Sprites.All];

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
