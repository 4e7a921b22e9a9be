using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// One run of the real program in a real window, on a virtual screen of its own (Xvfb, larger than the
/// window, so nothing else takes its clicks), driven by xdotool as a player would. With the test control on
/// (the default), the program runs until <see cref="Stop"/> and the test waits for what it needs, a state the
/// game reports, never for wall-clock time to match a count of frames.
/// </summary>
internal sealed partial class WindowRun : IDisposable
{
    /// <summary>Long enough for anything a test waits for, on a machine as busy as it gets.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly IXScreen screen;
    private readonly VirtualScreen? ownScreen;
    private readonly WindowManager? manager;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly BlockingCollection<string> answers = new();
    private readonly Process game;
    private JsonElement? lastState;

    private WindowRun((int Width, int Height)? size, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, bool control, bool managed, IXScreen? on = null, WindowsBuild? underWine = null)
    {
        screen = on ?? (ownScreen = VirtualScreen.Start());
        Display = screen.Display;
        try
        {
            manager = managed ? WindowManager.Start(Display) : null;
        }
        catch
        {
            ownScreen?.Dispose();
            throw;
        }
        var start = underWine?.StartInfo() ?? new ProcessStartInfo(RealProgram.Dotnet) { ArgumentList = { RealProgram.Dll } };
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        string[] window = size is var (width, height) ? ["--window", $"{width}x{height}"] : [];
        foreach (var a in (string[])[.. window, .. control ? ["--test-control"] : Array.Empty<string>(), .. args])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = Display;
        start.Environment["XDG_CACHE_HOME"] = RealProgram.CacheHome;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }
        game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => OnOutput(e.Data);
        game.ErrorDataReceived += (_, e) => Keep(stderr, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (!control)
        {
            game.StandardInput.Close();
        }
        try
        {
            WindowId = WaitForWindow();
            var (_, _, shownWidth, shownHeight) = size is var (w, h) ? (0, 0, w, h) : Geometry();
            Box = Letterbox.Fit(shownWidth, shownHeight);
        }
        catch
        {
            // A start that failed leaves neither the program nor its screen behind.
            Dispose();
            throw;
        }
    }

    /// <summary>Starts the program at this window size; the run ends at <see cref="Stop"/> (or its own --frames).</summary>
    public static WindowRun Start(int width, int height, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool control = true, bool managed = false)
        => new((width, height), args, environment, control, managed);

    /// <summary>The Windows build under Wine at this window size, its test control on; the run ends at <see cref="Stop"/>.</summary>
    public static WindowRun StartUnderWine(WindowsBuild build, int width, int height, IEnumerable<string> args)
        => new((width, height), args, null, control: true, managed: false, underWine: build);

    /// <summary>
    /// Starts the program without a window size, as a player does: it opens where it was left, or at its default;
    /// <paramref name="managed"/>, on a screen with a window manager.
    /// </summary>
    public static WindowRun StartUnsized(IEnumerable<string> args, bool managed = false)
        => new(null, args, null, control: true, managed);

    /// <summary>Starts the program without a window size on an X server the test keeps (a desk of two monitors).</summary>
    public static WindowRun StartUnsizedOn(IXScreen screen, IEnumerable<string> args)
        => new(null, args, null, control: true, managed: false, on: screen);

    /// <summary>
    /// The window's place on the screen (of its own area, inside any frame a window manager gave it) and size, as
    /// the X server has them now.
    /// </summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var info = Tool("xwininfo", "-id", WindowId).Stdout;
        int Value(string name) => int.Parse(Regex.Match(info, $"^\\s*{name}:\\s*(-?\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        return (Value("Absolute upper-left X"), Value("Absolute upper-left Y"), Value("Width"), Value("Height"));
    }

    /// <summary>The window manager of this run's screen; null on a bare one.</summary>
    public WindowManager? Manager => manager;

    /// <summary>A property of the window (_NET_WM_STATE, _NET_FRAME_EXTENTS) as xprop prints it.</summary>
    public string Property(string name) => Tool("xprop", "-id", WindowId, name).Stdout.Trim();

    /// <summary>Waits until the X server has the window at this size.</summary>
    public void WaitForSize(int width, int height, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (Geometry() is var g && (g.Width, g.Height) != (width, height))
        {
            if (DateTime.UtcNow > until)
            {
                Assert.Fail($"{what}: the window is {g.Width}x{g.Height}, not {width}x{height}\n{Output}");
            }
            Thread.Sleep(30);
        }
    }

    /// <summary>Waits until the game's frames are laid out for a window of this size.</summary>
    public JsonElement WaitForScreenOf(int width, int height, string what)
    {
        var (_, _, w, h) = Letterbox.Fit(width, height).PixelRect;
        return WaitFor(what, s => s.GetProperty("screen")[0].GetInt32() == w && s.GetProperty("screen")[1].GetInt32() == h);
    }

    /// <summary>What the screen shows of the window now, as the X server has it.</summary>
    public Screenshot ScreenImage(string path)
    {
        var run = Tool("import", "-window", WindowId, path);
        Assert.True(run.ExitCode == 0, $"import: {run}");
        return Tests.Screenshot.Load(path);
    }

    public string Display { get; }

    /// <summary>The window's X id, once it is shown.</summary>
    public string WindowId { get; }

    /// <summary>Where the design screen sits in the window.</summary>
    public Letterbox Box { get; }

    /// <summary>The frame's number, the screen's size and the game's state, from the next frame the program runs.</summary>
    public JsonElement State()
    {
        Send("state");
        return StateAnswer();
    }

    /// <summary>Asks for the state <paramref name="count"/> times without waiting in between; returns the last answer.</summary>
    public JsonElement States(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Send("state");
        }
        for (var i = 1; i < count; i++)
        {
            Answer("state ", "the game's state");
        }
        return StateAnswer();
    }

    private JsonElement StateAnswer()
    {
        var line = Answer("state ", "the game's state");
        using var doc = JsonDocument.Parse(line["state ".Length..]);
        lastState = doc.RootElement.Clone();
        return lastState.Value;
    }

    /// <summary>The game's part of <see cref="State"/>.</summary>
    public JsonElement Game() => State().GetProperty("game");

    /// <summary>Asks for the state until it passes <paramref name="test"/>; fails, showing the last state, after <see cref="Patience"/>.</summary>
    public JsonElement WaitFor(string what, Func<JsonElement, bool> test)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            var state = State();
            if (test(state))
            {
                return state;
            }
            if (DateTime.UtcNow > until)
            {
                Assert.Fail($"{what}: not reached within {Patience.TotalSeconds} s; last state {state}\n{Output}");
            }
            Thread.Sleep(30);
        }
    }

    /// <summary>Waits until the game reports a state whose game part passes the test.</summary>
    public JsonElement WaitForGame(string what, Func<JsonElement, bool> test) =>
        WaitFor(what, s => test(s.GetProperty("game"))).GetProperty("game");

    /// <summary>Lets the game run this many more frames (its own count, whatever the pace).</summary>
    public JsonElement WaitFrames(int frames)
    {
        var until = State().GetProperty("frame").GetInt32() + frames;
        return WaitFor($"{frames} more frames", s => s.GetProperty("frame").GetInt32() >= until);
    }

    /// <summary>Saves the next frame, drawn whole, as a PNG.</summary>
    public Screenshot Screenshot(string path)
    {
        var answer = AskScreenshot(path);
        Assert.True(answer == "screenshot ok", $"{answer}: {path}\n{Output}");
        return Tests.Screenshot.Load(path);
    }

    /// <summary>Asks for a screenshot; the program's answer, "screenshot ok" or "screenshot failed".</summary>
    public string AskScreenshot(string path)
    {
        Send("screenshot " + path);
        return Answer("screenshot ", "the screenshot");
    }

    /// <summary>
    /// Asks for the state until it passes <paramref name="test"/>, each time with a screenshot of the frame that
    /// answers it (or, should the second line reach the game a frame late, of the next); the state and where
    /// that picture was saved.
    /// </summary>
    public (JsonElement State, string Picture) WaitForPictured(string what, Func<JsonElement, bool> test, string pathPrefix)
    {
        var until = DateTime.UtcNow + Patience;
        for (var i = 0; ; i++)
        {
            var path = $"{pathPrefix}-{i}.png";
            Send("state\nscreenshot " + path);
            var state = StateAnswer();
            var answer = Answer("screenshot ", "the screenshot");
            Assert.True(answer == "screenshot ok", $"{answer}: {path}\n{Output}");
            if (test(state))
            {
                return (state, path);
            }
            if (DateTime.UtcNow > until)
            {
                Assert.Fail($"{what}: not reached within {Patience.TotalSeconds} s; last state {state}\n{Output}");
            }
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Stops the game's clock and waits until a frame of the stopped game is on the screen: from then on the
    /// window shows one moment, standing still, until <see cref="Go"/>.
    /// </summary>
    public void Hold()
    {
        Send("hold");
        Answer("hold ok", "the clock held");
        WaitFrames(2);
    }

    /// <summary>Makes the program fail on the frame loop now (a run with --test-crash frame).</summary>
    public void Crash() => Send("crash");

    /// <summary>Starts the game's clock again.</summary>
    public void Go()
    {
        Send("go");
        Answer("go ok", "the clock started again");
    }

    /// <summary>Tells the program to stop after its next frame; what it left behind.</summary>
    public RunResult Stop()
    {
        if (!game.HasExited)
        {
            Send("quit");
        }
        return WaitForExit();
    }

    /// <summary>Ends the program at once, as a crash or a kill does: nothing of its own exit runs.</summary>
    public RunResult Kill()
    {
        game.Kill(entireProcessTree: true);
        return WaitForExit();
    }

    /// <summary>Waits until the program ends of its own accord (its --frames ran out).</summary>
    public RunResult WaitForExit()
    {
        if (!game.WaitForExit(Patience))
        {
            Assert.Fail($"the program did not end within {Patience.TotalSeconds} s\n{Output}");
        }
        game.WaitForExit();
        return new RunResult(game.ExitCode, Read(stdout), Read(stderr));
    }

    /// <summary>Runs xdotool on this run's screen; it returns once the X server has the events.</summary>
    public void Xdotool(params string[] args)
    {
        var run = Tool("xdotool", args);
        Assert.True(run.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {run}");
    }

    /// <summary>The window pixel where a design point is shown.</summary>
    public (int X, int Y) Pixel(Vector2 design)
    {
        var p = Box.ToPixel(design, 1f);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    public void MoveTo(Vector2 design)
    {
        var (x, y) = Pixel(design);
        Xdotool("mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Waits until the game has seen the pointer at a design point (to within the rounding of a pixel).</summary>
    public void WaitForPointer(Vector2 design, string what)
    {
        var slack = 1.5f / Box.Scale;
        WaitForGame(what, g => Vector2.Distance(Point(g, "pointer"), design) <= slack);
    }

    /// <summary>Presses and lets go of the left button on a design point, waiting for the game to see the press.</summary>
    public void Click(Vector2 design)
    {
        MoveTo(design);
        Xdotool("mousedown", "1");
        WaitForPointer(design, $"the press at {design}");
        Xdotool("mouseup", "1");
        // The release: the next frames read it before any later press.
        WaitFrames(2);
    }

    /// <summary>
    /// A click whose press and release reach the game together, as a touchpad's tap does: xdotool sends them
    /// one straight after the other, so one frame reads both.
    /// </summary>
    public void FastClick(Vector2 design)
    {
        MoveTo(design);
        Xdotool("mousedown", "1", "mouseup", "1");
        WaitFrames(2);
    }

    /// <summary>
    /// Picks up the piece shown at <paramref name="from"/> and carries it through <paramref name="steps"/> moves
    /// until its top-left square rests on <paramref name="anchorAt"/>, then lets go. Each stage waits until the
    /// game has seen it: the piece held and its lift over, the square over the point, the piece let go.
    /// </summary>
    public void DragPiece(Vector2 from, Vector2 anchorAt, int steps = 8)
    {
        CarryPiece(from, anchorAt, steps);
        Xdotool("mouseup", "1");
        WaitForGame("the piece let go", g => !g.GetProperty("held").GetBoolean());
    }

    /// <summary>
    /// Picks up the piece shown at <paramref name="from"/> and carries it until its top-left square rests on
    /// <paramref name="anchorAt"/>, the button still down: the piece held and its lift over (how far it lifted
    /// depends on the frames' pace, so the aim is taken from where it is), then the square over the point.
    /// </summary>
    public void CarryPiece(Vector2 from, Vector2 anchorAt, int steps = 8)
    {
        WaitForGame("the tray at rest", g => !g.GetProperty("traySliding").GetBoolean());
        MoveTo(from);
        Xdotool("mousedown", "1");
        var held = WaitForGame($"a piece held and lifted after the press at {from}", g => g.GetProperty("held").GetBoolean() && !g.GetProperty("lifting").GetBoolean());
        var to = Point(held, "pointer") + (anchorAt - Point(held, "heldAnchor"));
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        var slack = 1.5f / Box.Scale;
        WaitForGame($"the piece carried to {anchorAt}", g => g.GetProperty("held").GetBoolean() && Vector2.Distance(Point(g, "heldAnchor"), anchorAt) <= slack);
    }

    private static Vector2 Point(JsonElement game, string name)
    {
        var p = game.GetProperty(name);
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }

    /// <summary>Presses a key in the window, once the window has the keyboard.</summary>
    public void Key(string key)
    {
        Xdotool("windowfocus", "--sync", WindowId);
        Xdotool("key", "--window", WindowId, key);
    }

    /// <summary>The colour of one window pixel as the screen shows it now.</summary>
    public (int R, int G, int B) PixelColour(int x, int y)
    {
        var text = Tool("import", "-window", WindowId, "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-").Stdout;
        var m = PixelPattern().Match(text);
        Assert.True(m.Success, $"no colour read at {x},{y}: {text}");
        return (Int(m.Groups[1]), Int(m.Groups[2]), Int(m.Groups[3]));

        static int Int(Group g) => (int)MathF.Round(float.Parse(g.Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Runs a tool with this run's screen as its display.</summary>
    public RunResult Tool(string file, params string[] args) =>
        RealProgram.Tool(file, args, new Dictionary<string, string?> { ["DISPLAY"] = Display });

    /// <summary>What the program printed so far (all of it once it has ended), and what the virtual screen said.</summary>
    public string Output
    {
        get
        {
            if (game.HasExited)
            {
                // Its output streams are read to their end before the exit counts as seen.
                game.WaitForExit();
            }
            return $"stdout:\n{Read(stdout)}\nstderr:\n{Read(stderr)}\n{screen.Output}{(manager is null ? "" : "\n" + manager.Output)}";
        }
    }

    private void Send(string command)
    {
        try
        {
            game.StandardInput.WriteLine(command);
            game.StandardInput.Flush();
        }
        catch (IOException)
        {
            Assert.Fail($"the program stopped before '{command}' (exit {(game.HasExited ? game.ExitCode : -1)})\n{Output}");
        }
    }

    private string Answer(string prefix, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (answers.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line;
                }
                Assert.Fail($"{what}: the program answered '{line}'\n{Output}");
            }
            if (game.HasExited && answers.Count == 0)
            {
                Assert.Fail($"{what}: the program ended (exit {game.ExitCode}) without answering\n{Output}");
            }
        }
        Assert.Fail($"{what}: no answer within {Patience.TotalSeconds} s (last state {lastState})\n{Output}");
        return "";
    }

    private void OnOutput(string? line)
    {
        if (line is null)
        {
            return;
        }
        if (line.StartsWith("state ", StringComparison.Ordinal) || line.StartsWith("screenshot ", StringComparison.Ordinal)
            || line is "hold ok" or "go ok" || line.StartsWith("unknown command", StringComparison.Ordinal))
        {
            answers.Add(line);
            return;
        }
        Keep(stdout, line);
    }

    private static void Keep(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (into)
        {
            into.AppendLine(line);
        }
    }

    private static string Read(StringBuilder from)
    {
        lock (from)
        {
            return from.ToString();
        }
    }

    private string WaitForWindow()
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            var found = Tool("xdotool", "search", "--onlyvisible", "--name", "^Tessaroo$").Stdout
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (found is not null)
            {
                return found.Trim();
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the window never appeared (exit {(game.HasExited ? game.ExitCode : -1)})\n{Output}");
        return "";
    }

    public void Dispose()
    {
        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        game.Dispose();
        manager?.Dispose();
        ownScreen?.Dispose();
        answers.Dispose();
    }

    // One pixel of ImageMagick's text format: "0,0: (r,g,b)" or "(r,g,b,a)", then the colour written out.
    [GeneratedRegex(@"^0,0: \(([\d.]+),([\d.]+),([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex PixelPattern();
}

/// <summary>Where things of the screen design rest, in design units, read from the design itself.</summary>
internal static class DesignScreen
{
    private static readonly Lazy<HeadlessHost> Host = new(() =>
    {
        var host = new HeadlessHost();
        GameScreens.Register(host.Engine);
        host.Load(GameHelp.MainScene);
        host.RunFrames(1);
        return host;
    });

    /// <summary>The resting place of an object, by its path from a top-level object ("runGame/btn/shareButton").</summary>
    public static Vector2 Point(string path)
    {
        var parts = path.Split('/', 2);
        var root = Host.Value.Engine.Scene!.Roots.Single(r => r.Name == parts[0]);
        var target = root.Find(parts[1]) ?? throw new InvalidOperationException($"no {path} in the design");
        return new Vector2(target.Position.X, target.Position.Y);
    }

    /// <summary>The centre of a board cell.</summary>
    public static Vector2 CellCentre(int row, int column)
    {
        var board = Host.Value.Engine.Scene!.Roots.Single(r => r.Name == "runGame").GetComponentInChildren<GameHelp>()!;
        var c = board.CellCentre(row, column);
        return new Vector2(c.X, c.Y);
    }
}
