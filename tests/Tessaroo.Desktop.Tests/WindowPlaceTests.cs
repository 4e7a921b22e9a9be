using Raylib_cs;
using Tessaroo.Media.Art;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>The window's desktop manners that need no window: where it opens, its file, its keys, its icon.</summary>
public sealed class WindowPlaceTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-window-");

    public void Dispose() => dir.Delete(recursive: true);

    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1200, 2000);

    // The right monitor's default window: 1080 x 1920 at most, 9:16, 90% of the monitor: 1008 x 1792.
    private const int DefaultX = 1920 + 96;
    private const int DefaultY = 104;

    public static TheoryData<string, int[]?, int[]> Places => new()
    {
        // what, remembered (x, y, width, height), where the window opens (on the two monitors above, the right one current)
        { "nothing remembered: the default on the current monitor", null, [DefaultX, DefaultY, 1008, 1792] },
        { "a place on the current monitor", [2000, 100, 540, 960], [2000, 100, 540, 960] },
        { "a place on the other monitor", [300, 40, 540, 960], [300, 40, 540, 960] },
        { "hanging over the right edge, title bar still on the monitor", [2700, 500, 540, 960], [2700, 500, 540, 960] },
        { "off every monitor: the remembered size in the default place", [9000, 9000, 540, 960], [1920 + 330, 520, 540, 960] },
        { "its title bar above the desktop", [2000, -300, 540, 960], [1920 + 330, 520, 540, 960] },
        { "too tall for the current monitor, fits the other", [-5000, 0, 1800, 1000], [60, 40, 1800, 1000] },
        { "larger than every monitor: the default", [0, 0, 2500, 2500], [DefaultX, DefaultY, 1008, 1792] },
        { "smaller than a window may be: the default", [2000, 100, 90, 160], [DefaultX, DefaultY, 1008, 1792] },
        { "a size no monitor could show: the default", [0, 0, 100000, 100000], [DefaultX, DefaultY, 1008, 1792] },
        { "the largest numbers there are: the default", [int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue], [DefaultX, DefaultY, 1008, 1792] },
        { "far off to the right: the remembered size in the default place", [int.MaxValue, 0, 540, 960], [1920 + 330, 520, 540, 960] },
    };

    private static WindowPlace Place(int[] p) => new(p[0], p[1], p[2], p[3]);

    [Theory]
    [MemberData(nameof(Places))]
    public void The_window_opens_where_it_was_left_when_that_still_fits_a_monitor(string what, int[]? saved, int[] expected)
    {
        var place = WindowFit.Choose(saved is null ? null : Place(saved), [Left, Right], current: 1);

        Assert.True(Place(expected) == place, $"{what}: {place}");
    }

    public static TheoryData<string, int[]?, int[], int[]> PlannedSizes => new()
    {
        // what, remembered (x, y, width, height), the X screen (0 x 0: not known), the size the window opens at
        { "nothing remembered: the default for the screen", null, [1200, 2000], [1008, 1792] },
        { "a remembered size that fits the screen", [0, 0, 540, 960], [1200, 2000], [540, 960] },
        { "wider than the screen", [0, 0, 1300, 960], [1200, 2000], [1008, 1792] },
        { "a size no monitor could show", [0, 0, 100000, 100000], [1200, 2000], [1008, 1792] },
        { "the largest numbers there are", [int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue], [1200, 2000], [1008, 1792] },
        { "smaller than a window may be", [0, 0, 90, 160], [1200, 2000], [1008, 1792] },
        { "no screen known: a size within the window's limits", [0, 0, 2000, 3000], [0, 0], [2000, 3000] },
        { "no screen known: a size beyond them", [0, 0, 100000, 100000], [0, 0], [540, 960] },
    };

    [Theory]
    [MemberData(nameof(PlannedSizes))]
    public void The_window_opens_at_a_size_checked_against_the_screen_before_it_opens(string what, int[]? saved, int[] screen, int[] expected)
    {
        var planned = WindowFit.Planned(saved is null ? null : Place(saved), (screen[0], screen[1]));

        Assert.True((expected[0], expected[1]) == planned, $"{what}: {planned}");
    }

    [Fact]
    public void The_default_window_is_centred_on_its_monitor()
    {
        var place = WindowFit.Default(Right);

        Assert.Equal(Right.X + ((Right.Width - place.Width) / 2), place.X);
        Assert.Equal(Right.Y + ((Right.Height - place.Height) / 2), place.Y);
        Assert.Equal(WindowSize.ForMonitor(Right.Width, Right.Height), (place.Width, place.Height));
    }

    [Fact]
    public void A_saved_place_is_read_back_as_it_was()
    {
        var log = new MemoryLog();
        var memory = new WindowMemory(Path.Combine(dir.FullName, WindowMemory.FileName), log);

        memory.Save(new WindowPlace(-40, 25, 720, 1280));

        Assert.Equal(new WindowPlace(-40, 25, 720, 1280), memory.Load());
        Assert.Empty(log.ErrorLines);
        Assert.Equal([WindowMemory.FileName], dir.GetFiles().Select(f => f.Name));
    }

    [Theory]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 540")]
    [InlineData("not json at all")]
    [InlineData("[10, 20, 540, 960]")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": \"540\", \"height\": 960}")]
    [InlineData("{\"x\": 10.5, \"y\": 20, \"width\": 540, \"height\": 960}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 0, \"height\": 960}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"height\": 960}")]
    [InlineData("")]
    public void A_damaged_window_file_is_named_in_one_line_and_kept_aside(string content)
    {
        var path = Path.Combine(dir.FullName, WindowMemory.FileName);
        File.WriteAllText(path, content);
        var log = new MemoryLog();

        var place = new WindowMemory(path, log).Load();

        Assert.Null(place);
        var line = Assert.Single(log.ErrorLines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(dir.GetFiles($"{WindowMemory.FileName}.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside.FullName));
        Assert.Contains(aside.FullName, line, StringComparison.Ordinal);
    }

    [Fact]
    public void No_window_file_is_no_remembered_place_and_no_complaint()
    {
        var log = new MemoryLog();

        Assert.Null(new WindowMemory(Path.Combine(dir.FullName, WindowMemory.FileName), log).Load());
        Assert.Empty(log.ErrorLines);
    }

    public static TheoryData<string, string?, int[], bool> WindowFiles => new()
    {
        // what, the file (null: none), where the window opens, whether the file is named in a line and kept aside
        { "fits: where it was left", """{"x": 2000, "y": 100, "width": 540, "height": 960}""", [2000, 100, 540, 960], false },
        { "off every monitor: its size, in the default place", """{"x": -9000, "y": 40, "width": 540, "height": 960}""", [1920 + 330, 520, 540, 960], false },
        { "damaged: the default window", """{"x": 2000, "y": 100, "width": 540""", [DefaultX, DefaultY, 1008, 1792], true },
        { "absent: the default window", null, [DefaultX, DefaultY, 1008, 1792], false },
    };

    [Theory]
    [MemberData(nameof(WindowFiles))]
    public void The_window_file_decides_where_the_window_opens(string what, string? content, int[] expected, bool keptAside)
    {
        var path = Path.Combine(dir.FullName, WindowMemory.FileName);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        var log = new MemoryLog();

        var place = WindowFit.Choose(new WindowMemory(path, log).Load(), [Left, Right], current: 1);

        Assert.True(Place(expected) == place, $"{what}: {place}");
        Assert.Equal(keptAside ? 1 : 0, log.ErrorLines.Count);
        Assert.Equal(keptAside ? 1 : 0, dir.GetFiles($"{WindowMemory.FileName}.bad-*").Length);
        Assert.Equal(content is not null && !keptAside, File.Exists(path));
    }

    [Fact]
    public void The_window_file_is_written_at_exit_only_when_the_window_moved()
    {
        var path = Path.Combine(dir.FullName, WindowMemory.FileName);
        new WindowMemory(path, new MemoryLog()).Save(new WindowPlace(10, 20, 540, 960));
        var memory = new WindowMemory(path, new MemoryLog());
        var place = memory.Load()!.Value;
        var longAgo = File.GetLastWriteTimeUtc(path).AddHours(-1);
        File.SetLastWriteTimeUtc(path, longAgo);

        memory.Save(place);

        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(path));
        memory.Save(place with { X = 11 });
        Assert.Equal(place with { X = 11 }, new WindowMemory(path, new MemoryLog()).Load());
    }

    public static TheoryData<Key, KeyModifiers, bool> WindowKeyTable => new()
    {
        { Key.F11, KeyModifiers.None, true },
        { Key.F11, KeyModifiers.Shift, true },
        { Key.Enter, KeyModifiers.Alt, true },
        { Key.Enter, KeyModifiers.None, false },
        { Key.Enter, KeyModifiers.Alt | KeyModifiers.Control, false },
        { Key.F10, KeyModifiers.None, false },
        { Key.Escape, KeyModifiers.Alt, false },
    };

    [Theory]
    [MemberData(nameof(WindowKeyTable))]
    public void F11_and_Alt_Enter_toggle_full_screen_and_the_game_does_not_see_them(Key key, KeyModifiers modifiers, bool toggles)
    {
        var toggled = 0;
        var keys = new WindowKeys(() => toggled++);

        var taken = keys.Take(new KeyPress(key, modifiers));

        Assert.Equal(toggles, taken);
        Assert.Equal(toggles ? 1 : 0, toggled);
    }

    [Fact]
    public unsafe void The_window_icon_is_painted_at_every_size_with_clear_corners_and_opaque_blocks()
    {
        foreach (var size in WindowIcon.Sizes)
        {
            var rgba = WindowIcon.Paint(size);
            Assert.Equal(size * size * 4, rgba.Length);
            byte Alpha(int x, int y) => rgba[(((y * size) + x) * 4) + 3];
            (byte R, byte G, byte B) Colour(float fx, float fy)
            {
                var i = ((((int)(fy * size) * size) + (int)(fx * size)) * 4);
                return (rgba[i], rgba[i + 1], rgba[i + 2]);
            }
            // Rounded: the corners are see-through, the middle of every edge is not.
            Assert.Equal(0, Alpha(0, 0));
            Assert.Equal(0, Alpha(size - 1, size - 1));
            Assert.Equal(255, Alpha(size / 2, size / 2));
            // Three orange blocks and a dark empty slot at the bottom right.
            foreach (var (fx, fy) in new[] { (0.3f, 0.3f), (0.7f, 0.3f), (0.3f, 0.7f) })
            {
                var (r, g, b) = Colour(fx, fy);
                Assert.True(r > 180 && g > 100 && b < 120, $"no orange block at ({fx}, {fy}) of the {size} px icon: {r},{g},{b}");
            }
            var slot = Colour(0.72f, 0.72f);
            Assert.True(slot.R < 80 && slot.G < 80, $"no empty slot in the {size} px icon: {slot}");
        }

        // Saved for looking at, at the sizes a title bar and a task bar show.
        foreach (var size in new[] { 32, 64, 128 })
        {
            fixed (byte* pixels = WindowIcon.Paint(size))
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Assert.True(Raylib.ExportImage(image, Path.Combine(AppContext.BaseDirectory, $"window-icon-{size}.png")));
            }
        }
    }
}
