using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Startup;

namespace Tessaroo.Desktop.Tests;

public sealed class SpriteAtlasTests
{
    private static SpriteBitmap Solid(string name, int width, int height, byte r, byte g, byte b, byte a)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        }
        return new SpriteBitmap(name, width, height, px);
    }

    /// <summary>A sprite whose every pixel differs, to catch a shifted or flipped copy.</summary>
    private static SpriteBitmap Ramp(string name, int width, int height)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)x, (byte)y, (byte)(x ^ y), (byte)(255 - ((x + y) % 200)));
            }
        }
        return new SpriteBitmap(name, width, height, px);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(SpriteAtlas atlas, AtlasRegion region, int x, int y)
    {
        var page = atlas.Pages[region.Page];
        var i = (((region.Y + y) * page.Width) + region.X + x) * 4;
        return (page.Rgba[i], page.Rgba[i + 1], page.Rgba[i + 2], page.Rgba[i + 3]);
    }

    [Fact]
    public void Every_sprite_is_copied_premultiplied_to_a_region_of_its_own()
    {
        var sprites = new List<SpriteBitmap> { Ramp("ramp", 120, 90), Solid("half", 10, 10, 200, 100, 50, 128) };
        for (var i = 0; i < 60; i++)
        {
            sprites.Add(Ramp($"icon{i}", 96 + (i % 7), 64 + (i % 5) * 20));
        }

        var atlas = SpriteAtlas.Build(sprites);

        Assert.Equal(sprites.Count, atlas.Regions.Count);
        foreach (var s in sprites)
        {
            var region = atlas.Regions[s.Name];
            Assert.Equal((s.Width, s.Height), (region.Width, region.Height));
            foreach (var (x, y) in new[] { (0, 0), (s.Width - 1, 0), (0, s.Height - 1), (s.Width - 1, s.Height - 1), (s.Width / 2, s.Height / 3) })
            {
                var i = ((y * s.Width) + x) * 4;
                var a = s.Rgba[i + 3];
                var expected = ((byte)Math.Round(s.Rgba[i] * a / 255.0), (byte)Math.Round(s.Rgba[i + 1] * a / 255.0), (byte)Math.Round(s.Rgba[i + 2] * a / 255.0), a);
                Assert.Equal(expected, Pixel(atlas, region, x, y));
            }
        }
        // Padded boxes never overlap, so filtering at one sprite's edge never reads another.
        var boxes = atlas.Regions.Values.Select(r => (r.Page, X0: r.X - SpriteAtlas.Padding, Y0: r.Y - SpriteAtlas.Padding, X1: r.X + r.Width + SpriteAtlas.Padding, Y1: r.Y + r.Height + SpriteAtlas.Padding)).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].X0 >= 0 && boxes[i].Y0 >= 0 && boxes[i].X1 <= atlas.Pages[boxes[i].Page].Width && boxes[i].Y1 <= atlas.Pages[boxes[i].Page].Height);
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                Assert.False(a.Page == b.Page && a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, $"boxes {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void An_opaque_sprite_is_repeated_into_its_padding_so_a_stretched_edge_stays_hard()
    {
        var atlas = SpriteAtlas.Build([Solid("white", 4, 4, 255, 255, 255, 255), Solid("dot", 3, 3, 10, 20, 30, 255)]);

        foreach (var name in new[] { "white", "dot" })
        {
            var region = atlas.Regions[name];
            var inside = Pixel(atlas, region, 0, 0);
            for (var d = 1; d <= SpriteAtlas.Padding; d++)
            {
                Assert.Equal(inside, Pixel(atlas, region, -d, -d));
                Assert.Equal(inside, Pixel(atlas, region, region.Width - 1 + d, region.Height / 2));
                Assert.Equal(inside, Pixel(atlas, region, region.Width / 2, region.Height - 1 + d));
            }
        }
    }

    [Fact]
    public void Large_pictures_get_a_page_of_their_own_and_the_small_ones_share_one()
    {
        var atlas = SpriteAtlas.Build([Solid("panel", 840, 840, 1, 2, 3, 255), Solid("strip", 900, 120, 1, 2, 3, 255), Solid("a", 96, 96, 1, 2, 3, 255), Solid("b", 48, 48, 1, 2, 3, 255)]);

        Assert.Equal(3, atlas.Pages.Count);
        Assert.NotEqual(atlas.Regions["panel"].Page, atlas.Regions["strip"].Page);
        Assert.Equal(atlas.Regions["a"].Page, atlas.Regions["b"].Page);
        Assert.NotEqual(atlas.Regions["a"].Page, atlas.Regions["panel"].Page);
    }

    [Fact]
    public void More_small_sprites_than_one_page_holds_spill_onto_another_page()
    {
        var sprites = Enumerable.Range(0, 30).Select(i => Solid($"s{i}", 500, 500, 9, 9, 9, 255)).ToList();

        var atlas = SpriteAtlas.Build(sprites);

        Assert.Equal(30, atlas.Regions.Count);
        Assert.True(atlas.Pages.Count >= 2);
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= SpriteAtlas.PageSize && p.Height <= SpriteAtlas.PageSize));
    }

    public static TheoryData<string, (int Width, int Height)[]> PowerOfTwoSides => new()
    {
        { "a page of its own as wide as a power of two", [(508, 600)] },
        { "a page of its own as tall as a power of two", [(600, 1020)] },
        { "a shared page as tall as a power of two", [(252, 252)] },
        { "a shared page as wide as a page goes", [.. Enumerable.Repeat((400, 100), 5)] },
        { "shared pages filled to the page size", [.. Enumerable.Repeat((500, 500), 30)] },
    };

    /// <summary>Mesa's software renderer compiles separate drawing code for power-of-two textures: no page is one.</summary>
    [Theory]
    [MemberData(nameof(PowerOfTwoSides))]
    public void No_page_has_a_side_that_is_a_power_of_two(string what, (int Width, int Height)[] sizes)
    {
        var atlas = SpriteAtlas.Build([.. sizes.Select((z, i) => Solid($"s{i}", z.Width, z.Height, 9, 9, 9, 255))]);

        Assert.Equal(sizes.Length, atlas.Regions.Count);
        Assert.All(atlas.Pages, p => Assert.False(
            System.Numerics.BitOperations.IsPow2(p.Width) || System.Numerics.BitOperations.IsPow2(p.Height), $"{what}: a page of {p.Width}x{p.Height}"));
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= SpriteAtlas.PageSize && p.Height <= SpriteAtlas.PageSize, $"{what}: a page of {p.Width}x{p.Height}"));
    }

    [Fact]
    public void A_sprite_with_too_few_pixels_for_its_size_is_left_out()
    {
        var atlas = SpriteAtlas.Build([new SpriteBitmap("short", 10, 10, new byte[10]), Solid("fine", 2, 2, 1, 1, 1, 255)]);

        Assert.False(atlas.Regions.ContainsKey("short"));
        Assert.True(atlas.Regions.ContainsKey("fine"));
    }
}
