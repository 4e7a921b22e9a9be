using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The end of a game in the real program: a board where nothing fits is laid out with --start-state, and the
/// revive panel's and the game-over screen's buttons are pressed with the mouse through xdotool. Each test
/// has a virtual screen of its own (Xvfb), larger than the window, so no other window takes its clicks.
/// </summary>
[Collection("Real processes")]
public sealed partial class EndOfGameWindowTests
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    private const float PixelsPerUnit = WindowWidth / Layout.Width;

    [WindowFact]
    public void No_thanks_shows_the_game_over_screen_and_retry_starts_a_new_game()
    {
        using var run = EndOfGameRun.Start();
        var noThanks = DesignPoint("runGame/revivePanel/card/noThanks");
        var retry = DesignPoint("gameOver/content/retry");

        // The grey of "No thanks", left of its label: the offer is up.
        run.WaitForPixel(noThanks + new Vector2(-180, 0), IsGrey, "the revive panel");
        run.Click(noThanks);
        // The green of "Play again", left of its icon: the game-over screen is up.
        run.WaitForPixel(retry + new Vector2(-270, 0), IsGreen, "the game-over screen");
        run.Click(retry);

        var (state, prefs) = run.Finish();
        // The rival table exists only because the game-over screen was shown.
        Assert.True(prefs.GetProperty("three_score").GetInt32() > 0);
        Assert.Equal(1230, prefs.GetProperty("socre").GetInt32());
        // A new game: nothing of the old board, score or screens.
        Assert.Equal(0, state.GetProperty("score").GetInt32());
        Assert.Equal(0, state.GetProperty("board").GetArrayLength());
        Assert.Equal(3, state.GetProperty("tray").GetArrayLength());
        Assert.False(state.GetProperty("reviveOffered").GetBoolean());
        Assert.False(state.GetProperty("gameOverShown").GetBoolean());
    }

    [WindowFact]
    public void Revive_closes_the_offer_and_leaves_a_single_square_on_the_same_board()
    {
        using var run = EndOfGameRun.Start();
        var noThanks = DesignPoint("runGame/revivePanel/card/noThanks");

        run.WaitForPixel(noThanks + new Vector2(-180, 0), IsGrey, "the revive panel");
        run.Click(DesignPoint("runGame/revivePanel/card/reviveButton"));

        var (state, prefs) = run.Finish();
        Assert.False(state.GetProperty("reviveOffered").GetBoolean());
        Assert.False(state.GetProperty("gameOverShown").GetBoolean());
        var piece = Assert.Single(state.GetProperty("tray").EnumerateArray());
        Assert.Equal(2, piece.GetProperty("type").GetInt32());
        Assert.True(piece.GetProperty("canSet").GetBoolean());
        Assert.Equal(1230, state.GetProperty("score").GetInt32());
        Assert.Equal(EndOfGameRun.FilledCells, state.GetProperty("board").GetArrayLength());
        Assert.False(prefs.TryGetProperty("three_score", out _));
    }

    private static bool IsGrey((int R, int G, int B) c) => c.R > 130 && Math.Abs(c.R - c.G) < 25 && Math.Abs(c.B - c.R) < 50;

    private static bool IsGreen((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 50;

    /// <summary>Where an object of the screen design rests, in design units, read from the design itself.</summary>
    private static Vector2 DesignPoint(string path)
    {
        var host = new HeadlessHost();
        GameScreens.Register(host.Engine);
        host.Load(GameHelp.MainScene);
        var parts = path.Split('/', 2);
        var root = host.Engine.Scene!.Roots.Single(r => r.Name == parts[0]);
        var target = root.Find(parts[1]) ?? throw new InvalidOperationException($"no {path} in the design");
        return new Vector2(target.Position.X, target.Position.Y);
    }

    /// <summary>One run of the program on its own virtual screen, from a game where nothing fits.</summary>
    private sealed class EndOfGameRun : IDisposable
    {
        public const int FilledCells = 81 - 18;

        // Long enough for the clicks at any pace; the program ends itself after these frames.
        private const int Frames = 480;

        private readonly string dir = Directory.CreateTempSubdirectory("tessaroo-window-").FullName;
        private readonly Process xvfb;
        private readonly string display;
        private Process? game;
        private string window = "";
        private readonly System.Text.StringBuilder output = new();

        private EndOfGameRun()
        {
            xvfb = StartXvfb(out display);
        }

        public static EndOfGameRun Start()
        {
            var run = new EndOfGameRun();
            try
            {
                run.Launch();
            }
            catch
            {
                run.Dispose();
                throw;
            }
            return run;
        }

        private string DataDir => Path.Combine(dir, "data");

        private string StatePath => Path.Combine(dir, "state.json");

        private string DumpPath => Path.Combine(dir, "dump.json");

        private void Launch()
        {
            // A player past the tutorial, with sound off and no rating prompt due.
            Directory.CreateDirectory(DataDir);
            File.WriteAllText(Path.Combine(DataDir, "prefs.json"),
                "{\"isFirst\":1,\"audioPlay\":0,\"playBgVC\":0,\"isGuidance\":1,\"isScore\":1,\"maxSocre\":2480}");
            // Two holes a row and column, never side by side: only a single square fits, and the tray has none.
            var cells = new List<object>();
            for (var r = 0; r < 9; r++)
            {
                for (var c = 0; c < 9; c++)
                {
                    if (c != r && c != (r + 4) % 9)
                    {
                        cells.Add(new { row = r, column = c, colour = (r * 3 + c) % 6 });
                    }
                }
            }
            File.WriteAllText(StatePath, JsonSerializer.Serialize(new
            {
                score = 1230,
                board = cells,
                tray = new[] { new { type = 19, colour = 2 }, new { type = 7, colour = 4 }, new { type = 0, colour = 1 } },
            }));

            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Tessaroo.Desktop"))
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[]
            {
                "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", DataDir, "--start-state", StatePath,
                "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--dump-state", DumpPath,
            })
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["DISPLAY"] = display;
            game = Process.Start(start)!;
            game.OutputDataReceived += (_, e) => Keep(e.Data);
            game.ErrorDataReceived += (_, e) => Keep(e.Data);
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();

            var until = DateTime.UtcNow.AddSeconds(30);
            while (window == "" && DateTime.UtcNow < until && !game.HasExited)
            {
                window = Tool("xdotool", "search", "--name", "^Tessaroo$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                Thread.Sleep(100);
            }
            Assert.True(window != "", "the window did not appear: " + Output);
        }

        private void Keep(string? line)
        {
            if (line is null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(line);
            }
        }

        private string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        private static (int X, int Y) Pixel(Vector2 design) =>
            ((int)(design.X * PixelsPerUnit), (int)((Layout.Height - design.Y) * PixelsPerUnit));

        /// <summary>Waits until the window's pixel at a design point passes the test; fails after 20 seconds.</summary>
        public void WaitForPixel(Vector2 design, Func<(int R, int G, int B), bool> test, string what)
        {
            var (x, y) = Pixel(design);
            var until = DateTime.UtcNow.AddSeconds(20);
            (int, int, int) last = default;
            while (DateTime.UtcNow < until && !game!.HasExited)
            {
                var text = Tool("import", "-display", display, "-window", window, "-crop", $"1x1+{x}+{y}", "txt:-");
                var m = SrgbPattern().Match(text);
                if (m.Success)
                {
                    last = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                        int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                    if (test(last))
                    {
                        // Let the panel's ease-in settle before pressing.
                        Thread.Sleep(400);
                        return;
                    }
                }
                Thread.Sleep(100);
            }
            Assert.Fail($"{what} did not show at pixel {x},{y} (last colour {last}): {Output}");
        }

        /// <summary>Presses and releases the left button on a design point, in separate calls as a hand would.</summary>
        public void Click(Vector2 design)
        {
            var (x, y) = Pixel(design);
            Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            Tool("xdotool", "mousedown", "1");
            Thread.Sleep(150);
            Tool("xdotool", "mouseup", "1");
            Thread.Sleep(300);
        }

        /// <summary>Lets the program run out its frames; then its state dump and its stored preferences.</summary>
        public (JsonElement State, JsonElement Prefs) Finish()
        {
            Assert.True(game!.WaitForExit(60_000), "the program did not end: " + Output);
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {Output}");
            var state = JsonDocument.Parse(File.ReadAllText(DumpPath)).RootElement.Clone();
            var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement.Clone();
            return (state, prefs);
        }

        private string Tool(string file, params string[] args)
        {
            var start = new ProcessStartInfo(file)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return "";
            }
            return stdout.Result;
        }

        private static Process StartXvfb(out string display)
        {
            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1200x2000x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            Process xvfb;
            try
            {
                xvfb = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("These tests need Xvfb, xdotool and ImageMagick's import (apt-get install xvfb xdotool imagemagick).", e);
            }
            _ = xvfb.StandardError.ReadToEndAsync();
            var number = xvfb.StandardOutput.ReadLineAsync();
            if (!number.Wait(20_000) || string.IsNullOrWhiteSpace(number.Result))
            {
                xvfb.Kill();
                throw new InvalidOperationException("Xvfb did not report a display.");
            }
            display = ":" + number.Result.Trim();
            return xvfb;
        }

        public void Dispose()
        {
            if (game is { HasExited: false })
            {
                game.Kill();
                game.WaitForExit();
            }
            game?.Dispose();
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit();
            }
            xvfb.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"srgba?\((\d+),(\d+),(\d+)")]
    private static partial Regex SrgbPattern();
}
