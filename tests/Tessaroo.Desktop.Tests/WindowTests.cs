using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessaroo.Design;
using Tessaroo.Desktop.Window;

namespace Tessaroo.Desktop.Tests;

/// <summary>The real program in a real window: it starts, draws, answers the mouse and the keyboard, and exits cleanly.</summary>
[Collection(RealProcesses.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-window-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private string[] Args(params string[] more) =>
    [
        "--data-dir", In("data"),
        "--dump-state", In("state.json"),
        .. more,
    ];

    /// <summary>A data folder of a player who has finished the tutorial (so play is plain and Esc pauses).</summary>
    private void TutorialDone(bool music = false)
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/prefs.json"), $$"""{ "isFirst": 1, "isGuidance": 1, "audioPlay": 0, "playBgVC": {{(music ? 1 : 0)}} }""");
    }

    private JsonElement State()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(In("state.json")));
        return doc.RootElement.Clone();
    }

    [WindowFact]
    public void Sixty_frames_draw_the_first_screen_report_the_cost_and_exit_cleanly()
    {
        // A run of a fixed count of frames ends by itself, with the last frame saved and the cost reported.
        using var window = WindowRun.Start(540, 960, Args("--frames", "60", "--screenshot", In("shot.png")), control: false);
        var run = window.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        var summary = Regex.Match(run.Stdout, @"(?m)^frames: 60, wall: [\d.]+ s, cpu: [\d.]+ s, cpu per frame: [\d.]+ ms, fps: [\d.]+, allocated per frame: \d+ bytes, first frame: (\d+) ms after start, launch frame: (\d+) ms after start$");
        Assert.True(summary.Success, run.Stdout);
        // The launch frame is up before the first screen's pictures are.
        Assert.True(int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture) <= int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture), run.Stdout);

        var shot = Screenshot.Load(In("shot.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var (_, spread, colours) = shot.Stats(0, 0, shot.Width, shot.Height);
        Assert.True(colours > 1000 && spread > 15, $"the frame looks blank: {colours} colours, brightness spread {spread:0.0}");

        // The first run's defaults went to the data folder given, and the game is at its start.
        Assert.True(File.Exists(In("data/prefs.json")));
        var state = State();
        Assert.Equal("MainScene", state.GetProperty("screen").GetString());
        Assert.Equal(0, state.GetProperty("score").GetInt32());
        Assert.True(state.GetProperty("tutorial").GetBoolean());
    }

    [WindowTheory]
    [InlineData(800, 900)]
    [InlineData(540, 1200)]
    [InlineData(1100, 1100)]
    public void A_window_of_another_shape_shows_the_whole_design_screen_between_black_bars(int width, int height)
    {
        using var window = WindowRun.Start(width, height, Args());
        window.WaitForGame("the tray at rest", g => !g.GetProperty("traySliding").GetBoolean());

        AssertLetterboxed(window.Screenshot(In("shot.png")), width, height);
        Assert.True(window.Stop().ExitCode == 0, window.Output);
    }

    [WindowFact]
    public void Resizing_the_window_refits_the_design_screen()
    {
        using var window = WindowRun.Start(540, 960, Args());
        window.WaitFrames(1);
        window.Xdotool("windowsize", window.WindowId, "900", "800");
        var (_, _, w, h) = Letterbox.Fit(900, 800).PixelRect;
        window.WaitFor("the design screen refitted to 900 x 800", s => s.GetProperty("screen")[0].GetInt32() == w && s.GetProperty("screen")[1].GetInt32() == h);
        // The frames after a resize settle the background's cache at the new size.
        window.WaitFrames(90);

        AssertLetterboxed(window.Screenshot(In("shot.png")), 900, 800);
        Assert.True(window.Stop().ExitCode == 0, window.Output);
    }

    private static void AssertLetterboxed(Screenshot shot, int width, int height)
    {
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var (x, y, w, h) = Letterbox.Fit(width, height).PixelRect;
        // One pixel of slack at each boundary for the rounding of the scaled edge.
        if (x > 1)
        {
            Assert.True(shot.AllBlack(0, 0, x - 1, height), "left bar is not black");
            Assert.True(shot.AllBlack(x + w + 1, 0, width - x - w - 1, height), "right bar is not black");
        }
        if (y > 1)
        {
            Assert.True(shot.AllBlack(0, 0, width, y - 1), "top bar is not black");
            Assert.True(shot.AllBlack(0, y + h + 1, width, height - y - h - 1), "bottom bar is not black");
        }
        // The design screen fills its rectangle right to the edges: no line along any edge is black.
        Assert.False(shot.AllBlack(x + 1, y + 1, 1, h - 2), "the left edge of the design screen is black");
        Assert.False(shot.AllBlack(x + w - 2, y + 1, 1, h - 2), "the right edge of the design screen is black");
        Assert.False(shot.AllBlack(x + 1, y + 1, w - 2, 1), "the top edge of the design screen is black");
        Assert.False(shot.AllBlack(x + 1, y + h - 2, w - 2, 1), "the bottom edge of the design screen is black");
        var (_, spread, _) = shot.Stats(x, y, w, h);
        Assert.True(spread > 15, "the design screen looks blank");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(700, 900)]
    [InlineData(1000, 1100)]
    public void Dragging_the_tutorial_piece_into_the_gap_with_the_mouse_places_it_and_scores(int width, int height)
    {
        // The first tutorial board has a 3 x 3 gap in its middle, rows and columns 3 to 5; its piece waits in the
        // middle of the tray.
        using var window = WindowRun.Start(width, height, Args());

        window.DragPiece(new Vector2(Layout.Centre.X, Layout.TrayY), DesignScreen.CellCentre(3, 3));

        var game = window.WaitForGame("the square placed in the gap", g => g.GetProperty("score").GetInt32() > 0);
        Assert.Equal(270, game.GetProperty("score").GetInt32());
        Assert.True(window.Stop().ExitCode == 0, window.Output);
    }

    [WindowFact]
    public void Esc_opens_the_pause_panel_over_the_board()
    {
        TutorialDone();
        using var window = WindowRun.Start(540, 960, Args("--seed", "7"));
        window.WaitForGame("the tray at rest", g => !g.GetProperty("traySliding").GetBoolean());
        var calm = window.Screenshot(In("calm.png"));

        window.Key("Escape");
        window.WaitForGame("the pause panel", g => g.GetProperty("paused").GetBoolean());
        // The panel eases in over its first frames.
        window.WaitFrames(60);
        var shot = window.Screenshot(In("paused.png"));

        // The panel dims the board behind it: the board's area changes and darkens on the whole.
        var board = PixelAt540(Layout.BoardMiddle);
        var (calmMean, _, _) = calm.Stats(board.X - 150, board.Y - 150, 300, 300);
        var (pausedMean, _, _) = shot.Stats(board.X - 150, board.Y - 150, 300, 300);
        Assert.True(Math.Abs(pausedMean - calmMean) > 8, $"the board area did not change: {calmMean:0.0} before, {pausedMean:0.0} after Esc");
        Assert.True(window.Stop().ExitCode == 0, window.Output);
    }

    private static (int X, int Y) PixelAt540(Vector3 design)
    {
        var p = Letterbox.Fit(540, 960).ToPixel(new Vector2(design.X, design.Y), 1f);
        return ((int)p.X, (int)p.Y);
    }

    [WindowFact]
    public void A_start_state_where_nothing_fits_ends_the_game_in_the_revive_offer()
    {
        TutorialDone();
        var cells = new List<object>();
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                // Two single holes per row and column, never side by side: no piece of two or more fits.
                if (c != r && c != (r + 4) % 9)
                {
                    cells.Add(new { row = r, column = c, colour = (r + c) % 6 });
                }
            }
        }
        File.WriteAllText(In("start.json"), JsonSerializer.Serialize(new { score = 1230, board = cells, tray = new[] { new { type = 19, colour = 2 }, new { type = 7, colour = 4 } } }));

        using var window = WindowRun.Start(540, 960, Args("--start-state", In("start.json")));
        window.WaitForGame("the revive offer", g => g.GetProperty("reviveOffered").GetBoolean());
        Assert.True(window.Stop().ExitCode == 0, window.Output);

        var state = State();
        Assert.Equal(1230, state.GetProperty("score").GetInt32());
        Assert.Equal(cells.Count, state.GetProperty("board").GetArrayLength());
        Assert.True(state.GetProperty("reviveOffered").GetBoolean(), state.ToString());
    }
}
