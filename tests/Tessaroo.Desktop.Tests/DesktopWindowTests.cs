using System.Runtime.InteropServices;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Window;
using Tessaroo.Media.Art;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The window as desktop programs have it: right at once after a resize, full screen on F11 and Alt+Enter,
/// opening where it was left, closing cleanly from its close button.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed partial class DesktopWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-desktop-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private string WindowFile => In("data/" + WindowMemory.FileName);

    /// <summary>What a window of that size should show: the screen of the same game started at that size.</summary>
    private Screenshot StartedAt(int width, int height)
    {
        using var fresh = WindowRun.Start(width, height, ["--data-dir", In("fresh"), "--seed", "5"]);
        fresh.WaitFrames(45);
        var expected = fresh.Screenshot(In("expected.png"));
        Assert.Equal(0, fresh.Stop().ExitCode);
        return expected;
    }

    /// <summary>
    /// What a window of that size should show: the screen of the same game started at 540 x 960 (pictures made at
    /// half size), made that size, settled and its pictures remade where it grew. A window made smaller keeps its
    /// larger pictures, so a game started at the smaller size would differ at every soft edge.
    /// </summary>
    private Screenshot ResizedTo(int width, int height)
    {
        var needed = ArtScale.For(Letterbox.Fit(width, height).Scale);
        var art = (needed.Eighths > ArtScale.For(0.5f).Eighths ? needed : ArtScale.For(0.5f)).ToString();
        using var fresh = WindowRun.Start(540, 960, ["--data-dir", In("fresh"), "--seed", "5"]);
        fresh.WaitFrames(45);
        fresh.Xdotool("windowsize", fresh.WindowId, width.ToString(), height.ToString());
        fresh.WaitForScreenOf(width, height, "the reference laid out for the new size");
        fresh.WaitFor($"the reference's pictures made at {art}", s => s.GetProperty("art").GetString() == art);
        fresh.WaitFrames(45);
        var expected = fresh.Screenshot(In("expected.png"));
        Assert.Equal(0, fresh.Stop().ExitCode);
        return expected;
    }

    /// <summary>Pixels of a rectangle that differ between two pictures by more than a little in some channel.</summary>
    private static int Differing(Screenshot a, Screenshot b, int width, int height)
    {
        var differing = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 24)
                {
                    differing++;
                }
            }
        }
        return differing;
    }

    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(900, 960)]
    [InlineData(400, 700)]
    public void The_first_frame_after_a_resize_shows_the_screen_laid_out_at_the_new_size(int width, int height)
    {
        using var run = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--seed", "5"]);
        // Wholly on the screen at the new size too, so that all of it can be read off the screen.
        run.Xdotool("windowmove", run.WindowId, "0", "0");
        // Long enough for the background to be cached and frames to be shown in part.
        run.WaitFrames(45);

        run.Xdotool("windowsize", run.WindowId, width.ToString(), height.ToString());
        run.WaitForSize(width, height, "the resize");
        run.WaitForScreenOf(width, height, "the game laid out for the new size");
        // The state is told before the frame is shown: one frame more, and the screen shows the first new one.
        run.WaitFrames(1);
        var first = run.ScreenImage(In("first.png"));
        Assert.Equal(0, run.Stop().ExitCode);
        var expected = ResizedTo(width, height);

        Assert.Equal((width, height), (first.Width, first.Height));
        // The top third holds nothing that moves at the start: the background, the crown, the score, the board's top.
        var band = height / 3;
        var differing = Differing(first, expected, width, band);
        Assert.True(differing <= width * band / 100, $"{differing} of {width * band} pixels of the top third differ from a game started at {width}x{height}: a stale or misplaced frame");
        if (width * 16 > height * 9)
        {
            // Wider than the design: the bars at the sides are black from the first frame on.
            var bar = (int)run.Box.OffsetX - 2;
            Assert.True(first.AllBlack(0, 0, bar, height) && first.AllBlack(width - bar, 0, bar, height), "the side bars are not black");
        }
    }

    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(900, 960)]
    [InlineData(400, 700)]
    public void The_frames_drawn_right_after_a_resize_are_drawn_for_the_new_size(int width, int height)
    {
        // The game's own pictures of its frames, not the screen's: the first two frames at a new size, each as drawn
        // (the screen shows each of them only until the next, too briefly to be read off it every time).
        using var run = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--seed", "5"]);
        run.WaitFrames(45);
        run.Xdotool("windowsize", run.WindowId, width.ToString(), height.ToString());
        var (_, _, w, h) = Letterbox.Fit(width, height).PixelRect;
        var (_, first) = run.WaitForPictured("the game laid out for the new size",
            s => s.GetProperty("screen")[0].GetInt32() == w && s.GetProperty("screen")[1].GetInt32() == h, In("frame"));
        var second = run.Screenshot(In("second.png"));
        Assert.Equal(0, run.Stop().ExitCode);
        var expected = ResizedTo(width, height);

        var band = height / 3;
        foreach (var (name, shot) in new[] { ("first", Screenshot.Load(first)), ("second", second) })
        {
            Assert.Equal((width, height), (shot.Width, shot.Height));
            var differing = Differing(shot, expected, width, band);
            Assert.True(differing <= width * band / 100, $"the {name} frame at {width}x{height}: {differing} of {width * band} pixels of the top third differ from a game started at that size");
        }
    }

    [WindowFact]
    public void A_window_grown_past_its_pictures_has_them_made_anew_for_its_size_and_shows_what_a_game_started_there_shows()
    {
        // Players past the tutorial: nothing on the screen moves by itself.
        foreach (var folder in new[] { "data", "fresh" })
        {
            Directory.CreateDirectory(In(folder));
            File.WriteAllText(In($"{folder}/prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "audioPlay": 0, "playBgVC": 0 }""");
        }
        using var run = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--seed", "5"]);
        Assert.Equal("0.5x", run.State().GetProperty("art").GetString());
        run.WaitFrames(45);
        run.Xdotool("windowsize", run.WindowId, "720", "1280");
        run.WaitForScreenOf(720, 1280, "the game laid out for the larger window");
        var remade = run.WaitFor("the pictures made for the larger window", s => s.GetProperty("art").GetString() == "0.75x");
        Assert.Equal(TextFont.SizeAt(ArtScale.For(0.75f)), remade.GetProperty("fontSize").GetInt32());
        run.WaitFrames(2);
        var grown = run.Screenshot(In("grown.png"));
        Assert.Equal(0, run.Stop().ExitCode);
        var expected = StartedAt(720, 1280);

        // All of the window this time, the board and the tray included: the same pictures at the same size.
        var differing = Differing(grown, expected, 720, 1280);
        Assert.True(differing <= 720 * 1280 / 1000, $"{differing} of {720 * 1280} pixels differ from a game started at 720x1280");
    }

    [WindowFact]
    public void F11_and_Alt_Enter_put_the_window_over_the_whole_screen_letterboxed_and_back()
    {
        using var run = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--seed", "5"]);
        run.WaitFrames(5);
        var before = run.Geometry();

        run.Key("F11");
        run.WaitForSize(1200, 2000, "full screen after F11");
        run.WaitForScreenOf(1200, 2000, "the game laid out for the whole screen");
        run.WaitFrames(2);
        var full = run.ScreenImage(In("full-screen.png"));
        var box = Letterbox.Fit(1200, 2000);
        var (x, _, w, _) = box.PixelRect;
        Assert.True(full.AllBlack(0, 0, x - 1, 2000) && full.AllBlack(x + w + 1, 0, 1200 - (x + w + 1), 2000), "the bars of the full screen are not black");
        var (_, spread, colours) = full.Stats(x, 0, w, 2000);
        Assert.True(colours > 1000 && spread > 15, $"the full screen looks blank: {colours} colours, brightness spread {spread:0.0}");

        // A player's Alt+Enter: the keyboard's own events, not ones sent to the window.
        run.Xdotool("windowfocus", "--sync", run.WindowId);
        run.Xdotool("key", "alt+Return");
        run.WaitForSize(540, 960, "back to the window after Alt+Enter");
        run.WaitForScreenOf(540, 960, "the game laid out for the window again");
        var after = run.Geometry();
        Assert.Equal((before.X, before.Y), (after.X, after.Y));
        Assert.Equal(0, run.Stop().ExitCode);
    }

    [WindowFact]
    public void The_window_opens_where_and_as_large_as_it_was_left()
    {
        using (var first = WindowRun.StartUnsized(["--data-dir", In("data")]))
        {
            // On the 1200 x 2000 screen the default window is 1008 x 1792, centred.
            Assert.Equal((96, 104, 1008, 1792), first.Geometry());
            first.Xdotool("windowsize", first.WindowId, "450", "800");
            first.Xdotool("windowmove", first.WindowId, "120", "80");
            first.WaitForSize(450, 800, "the resize");
            first.WaitForScreenOf(450, 800, "the game laid out for the new size");
            Assert.Equal(0, first.Stop().ExitCode);
        }
        Assert.Equal(new WindowPlace(120, 80, 450, 800), WindowMemory.Parse(File.ReadAllBytes(WindowFile)));

        using (var again = WindowRun.StartUnsized(["--data-dir", In("data")]))
        {
            Assert.Equal((120, 80, 450, 800), again.Geometry());
            Assert.Equal(0, again.Stop().ExitCode);
        }
    }

    [WindowFact]
    public void A_window_file_off_every_monitor_opens_the_remembered_size_at_the_default_place()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllBytes(WindowFile, WindowMemory.Format(new WindowPlace(5000, 5000, 540, 960)));

        using var run = WindowRun.StartUnsized(["--data-dir", In("data")]);

        Assert.Equal((330, 520, 540, 960), run.Geometry());
        var result = run.Stop();
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain(result.StderrLines, l => l.Contains(WindowMemory.FileName, StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_close_button_ends_the_game_cleanly_and_the_window_is_remembered()
    {
        using var run = WindowRun.StartUnsized(["--data-dir", In("data")]);
        run.WaitFrames(5);
        run.Xdotool("windowmove", run.WindowId, "40", "30");
        run.WaitFor("the move seen", _ => run.Geometry() is (40, 30, _, _));

        CloseButton.Press(run.Display, run.WindowId);
        var result = run.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"(?m)^frames: \d+, wall: ", result.Stdout);
        Assert.Equal(new WindowPlace(40, 30, 1008, 1792), WindowMemory.Parse(File.ReadAllBytes(WindowFile)));
    }

    [WindowFact]
    public void A_size_on_the_command_line_wins_over_the_remembered_one_and_leaves_it_as_it_was()
    {
        Directory.CreateDirectory(In("data"));
        var remembered = WindowMemory.Format(new WindowPlace(120, 80, 450, 800));
        File.WriteAllBytes(WindowFile, remembered);

        using var run = WindowRun.Start(600, 900, ["--data-dir", In("data")]);

        Assert.Equal((600, 900), (run.Geometry().Width, run.Geometry().Height));
        Assert.Equal(0, run.Stop().ExitCode);
        Assert.Equal(remembered, File.ReadAllBytes(WindowFile));
    }

    [WindowFact]
    public void The_window_carries_the_game_s_own_icon_at_every_size()
    {
        using var run = WindowRun.StartUnsized(["--data-dir", In("data")]);
        var property = run.Tool("xprop", "-id", run.WindowId, "-notype", "32c", "_NET_WM_ICON");
        Assert.Equal(0, run.Stop().ExitCode);

        // The property holds the pictures one after another: width, height, then a pixel a number, ARGB.
        Assert.True(property.ExitCode == 0, property.ToString());
        var numbers = System.Text.RegularExpressions.Regex.Matches(property.Stdout, @"\d+").Select(m => uint.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var at = 0;
        foreach (var size in WindowIcon.Sizes)
        {
            Assert.True(at + 2 <= numbers.Length && numbers[at] == size && numbers[at + 1] == size, $"no {size} px picture in the window's icon: {property.Stdout[..Math.Min(200, property.Stdout.Length)]}");
            var painted = WindowIcon.Paint(size);
            for (var i = 0; i < size * size; i++)
            {
                var argb = ((uint)painted[(i * 4) + 3] << 24) | ((uint)painted[i * 4] << 16) | ((uint)painted[(i * 4) + 1] << 8) | painted[(i * 4) + 2];
                Assert.True(numbers[at + 2 + i] == argb, $"pixel {i} of the {size} px icon is not the game's painting");
            }
            at += 2 + (size * size);
        }
        Assert.Equal(numbers.Length, at);
    }

    [WindowFact]
    public void Closed_in_full_screen_the_window_is_remembered_as_the_window_it_was()
    {
        using var run = WindowRun.StartUnsized(["--data-dir", In("data")]);
        var windowed = run.Geometry();
        run.Key("F11");
        run.WaitForSize(1200, 2000, "full screen after F11");
        run.WaitForScreenOf(1200, 2000, "the game laid out for the whole screen");

        CloseButton.Press(run.Display, run.WindowId);
        var result = run.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(new WindowPlace(windowed.X, windowed.Y, windowed.Width, windowed.Height), WindowMemory.Parse(File.ReadAllBytes(WindowFile)));
    }

    [WindowFact]
    public void A_request_to_end_from_the_system_ends_the_game_as_the_close_button_does()
    {
        using var run = WindowRun.StartUnsized(["--data-dir", In("data")]);
        run.WaitFrames(5);
        run.Xdotool("windowmove", run.WindowId, "40", "30");
        run.WaitFor("the move seen", _ => run.Geometry() is (40, 30, _, _));
        using var game = System.Diagnostics.Process.GetProcessById(int.Parse(run.Tool("xdotool", "getwindowpid", run.WindowId).Stdout.Trim(), System.Globalization.CultureInfo.InvariantCulture));

        // What a session's logout or a task manager sends.
        RealProgram.Signal(game, RealProgram.SIGTERM);
        var result = run.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"(?m)^frames: \d+, wall: ", result.Stdout);
        Assert.Equal(new WindowPlace(40, 30, 1008, 1792), WindowMemory.Parse(File.ReadAllBytes(WindowFile)));
    }
}

/// <summary>What a window manager sends when the close button of a window is pressed (WM_DELETE_WINDOW).</summary>
internal static partial class CloseButton
{
    private const int ClientMessage = 33;

    public static void Press(string display, string window)
    {
        var x = XOpenDisplay(display);
        Assert.True(x != IntPtr.Zero, $"the display {display} cannot be opened");
        try
        {
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = (IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(x, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(x, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(x, message.Window, false, 0, ref message));
            XFlush(x);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    /// <summary>XClientMessageEvent as laid out on a 64-bit system, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
