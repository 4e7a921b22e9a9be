using System.Numerics;
using Raylib_cs;
using Tessaroo.Desktop.Audio;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Services;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Startup;

/// <summary>The program: a window, the engine stepped once a frame, the scene drawn, the mouse as the finger.</summary>
internal static class DesktopApp
{
    public const string Title = "Tessaroo";
    public const string SettingsFileName = "tessaroo.settings.json";
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>Frames before a --start-state is laid out: the screen's opening moves are over by then.</summary>
    private const int SettleFrames = 40;
    private const int TargetFps = 60;

    /// <summary>An unchanged screen is still drawn again this often, in case the window system lost it.</summary>
    private const int RefreshFrames = 30;

    /// <summary>Frames at one window size before frames are shown by copying instead of swapping.</summary>
    private const int SettledSizeFrames = 10;

    public static int Run(DesktopOptions options)
    {
        var log = new StderrLog();
        var clock = new ProcessClock();
        var missing = DisplayProbe.Missing(Environment.GetEnvironmentVariable);
        if (missing is not null)
        {
            log.Error(missing);
            return 2;
        }

        // Every path is made absolute before the working directory may move for the screenshot.
        var paths = new RunPaths(
            Screenshot: options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            DumpState: options.DumpState is null ? null : Path.GetFullPath(options.DumpState),
            StartState: options.StartState is null ? null : Path.GetFullPath(options.StartState),
            DataDir: DataDirectory.ForThisUser(options.DataDir));

        var (width, height) = options.Window ?? (540, 960);
        // The painting, the synthesis, the font and the first screen are CPU work of their own: they run
        // while the window opens, so the first frame waits only for their upload.
        var start = options.Empty ? null : GameStart.Begin(options, paths, Letterbox.Fit(width, height), log, clock);

        if (paths.Screenshot is not null)
        {
            // Raylib saves screenshots in the working directory it saw when the window opened.
            var dir = Path.GetDirectoryName(paths.Screenshot)!;
            Directory.CreateDirectory(dir);
            Directory.SetCurrentDirectory(dir);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Window is null)
        {
            // The monitor's size is known only once the window system is up: open hidden, size, then show.
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error($"The window could not be opened: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} refused an OpenGL window of {width}x{height} (is Mesa's OpenGL installed?).");
            return 3;
        }
        if (options.Window is null)
        {
            FitToMonitor();
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TargetFps);

        var report = new FrameReport(new ClockSource(clock));
        var code = start is null ? RunEmpty(options, report, paths, log) : RunGame(options, report, paths, log, start);
        Console.Out.WriteLine(report.Summary());
        Raylib.CloseWindow();
        return code;
    }

    private static int RunGame(DesktopOptions options, FrameReport report, RunPaths paths, ILog log, GameStart start)
    {
        // The synthesis starts only now: beside the window's creation it slows that more than it gains,
        // and nothing waits for it (early sounds are kept until the device is open).
        start.Audio.Open(Task.Run(() => RaylibAudio.Open(AssetFeed.SynthesizeClips(), log)));
        var engine = start.Engine.GetAwaiter().GetResult();
        using var font = TextFont.Load(start.Font.GetAwaiter().GetResult());
        using var renderer = new SceneRenderer(start.Art.GetAwaiter().GetResult(), font, log);
        var audio = start.Audio;
        var mouse = new MouseFeed();
        var code = 0;
        var steppedAhead = true;
        var frameStart = Raylib.GetTime();
        var framesKept = 0;
        var partial = PartialPresent.TryCreate();
        var shownByCopy = false;
        var lastSize = (Width: 0, Height: 0);
        var sameSizeFrames = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                var size = (Width: Raylib.GetScreenWidth(), Height: Raylib.GetScreenHeight());
                var box = Letterbox.Fit(size.Width, size.Height);
                SetScreenSize(engine, box);
                mouse.Poll(engine, box);
                // The queue of presses, not the key's state: a quick tap can go down and up within one frame.
                for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
                {
                    if (key == (int)KeyboardKey.Escape)
                    {
                        GameHooks.Pause(engine);
                    }
                }
                // The frame's duration from the loop's own clock: frames that are not drawn do not update
                // Raylib's frame time.
                var now = Raylib.GetTime();
                if (!steppedAhead)
                {
                    engine.Step((float)Math.Clamp(now - frameStart, 0.0, MaxFrameSeconds));
                }
                frameStart = now;
                steppedAhead = false;
                audio.Update();
                if (report.Frames + 1 == SettleFrames && paths.StartState is not null && !GameHooks.StartFrom(engine, paths.StartState, log))
                {
                    code = 1;
                }

                var last = options.Frames is int n && report.Frames + 1 >= n;
                var changed = renderer.Prepare(engine.Scene, box);
                var refresh = ++framesKept >= RefreshFrames;
                sameSizeFrames = size == lastSize ? sameSizeFrames + 1 : 0;
                lastSize = size;
                // Copying rectangles needs a back buffer that has settled at the window's size: after a resize
                // the frames are swapped whole for a while.
                var copyPresent = partial is not null && sameSizeFrames >= SettledSizeFrames && !PartialPresent.Refused;
                var partialRect = changed && !refresh && !last && copyPresent && shownByCopy ? renderer.PartialRect(engine.Scene) : null;
                if (partialRect is { } rect)
                {
                    // Little moved: draw and show just that part, over the last frame kept in the back buffer.
                    Raylib.BeginDrawing();
                    renderer.DrawPartial(engine.Scene!, box, rect);
                    partial!.Present(rect.X, rect.Y, rect.Width, rect.Height, size.Height);
                    KeepPace(frameStart);
                }
                else if (changed || last || refresh)
                {
                    framesKept = 0;
                    Raylib.BeginDrawing();
                    renderer.Draw(engine.Scene, box);
                    if (last && paths.Screenshot is not null && !Screenshot(paths.Screenshot, log))
                    {
                        code = 1;
                    }
                    shownByCopy = copyPresent;
                    if (copyPresent)
                    {
                        // Shown by copying, not swapping: the back buffer keeps this frame for the next partial one.
                        Rlgl.DrawRenderBatchActive();
                        partial!.Present(0, 0, size.Width, size.Height, size.Height);
                        KeepPace(frameStart);
                    }
                    else
                    {
                        Raylib.EndDrawing();
                    }
                }
                else
                {
                    // Nothing on the screen moved: the last frame stays shown.
                    KeepPace(frameStart);
                }
                report.FrameShown();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            report.Stop();
            if (paths.DumpState is not null && !GameHooks.DumpState(engine, paths.DumpState, log))
            {
                code = 1;
            }
            audio.Dispose();
        }
        return code;
    }

    private static int RunEmpty(DesktopOptions options, FrameReport report, RunPaths paths, ILog log)
    {
        var code = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var last = options.Frames is int n && report.Frames + 1 >= n;
            if (last && paths.Screenshot is not null && !Screenshot(paths.Screenshot, log))
            {
                code = 1;
            }
            Raylib.EndDrawing();
            report.FrameShown();
            if (last)
            {
                break;
            }
        }
        report.Stop();
        return code;
    }

    /// <summary>For a frame not swapped by Raylib: still read the input, and wait out the frame's share of time.</summary>
    private static void KeepPace(double frameStart)
    {
        Raylib.PollInputEvents();
        var left = frameStart + (1.0 / TargetFps) - Raylib.GetTime();
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }
    }

    private static void SetScreenSize(Engine engine, Letterbox box)
    {
        var rect = box.PixelRect;
        engine.ScreenWidth = rect.Width;
        engine.ScreenHeight = rect.Height;
    }

    /// <summary>Saves the frame drawn so far (before the buffers swap, so it is this frame).</summary>
    private static bool Screenshot(string path, ILog log)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.TakeScreenshot(Path.GetFileName(path));
        if (!File.Exists(path))
        {
            log.Error($"The screenshot {path} could not be written.");
            return false;
        }
        return true;
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = WindowSize.ForMonitor(mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private sealed record RunPaths(string? Screenshot, string? DumpState, string? StartState, string DataDir);

    /// <summary>The start-up work that needs no window, begun on worker threads before the window opens.</summary>
    private sealed class GameStart
    {
        private GameStart(Task<SpriteAtlas> art, Task<TextFont.Prepared?> font, AudioWhenReady audio, Task<Engine> engine)
        {
            Art = art;
            Font = font;
            Audio = audio;
            Engine = engine;
        }

        public Task<SpriteAtlas> Art { get; }
        public Task<TextFont.Prepared?> Font { get; }
        public AudioWhenReady Audio { get; }

        /// <summary>
        /// The engine with the first screen loaded and its first frame stepped (a first frame lasts 0 s, and
        /// no input can have arrived before the window opened). Until the main thread takes the engine, this
        /// task is the only code that touches it, so building the screen off the main thread is safe.
        /// </summary>
        public Task<Engine> Engine { get; }

        public static GameStart Begin(DesktopOptions options, RunPaths paths, Letterbox planned, ILog log, IRealClock clock)
        {
            // The painter fans out over every core; a few are left to the window, the screen and the font,
            // which are on the way to the first frame too.
            var painters = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount - 4)).ConcurrentScheduler;
            var art = Task.Factory.StartNew(
                () => SpriteAtlas.Build(AssetFeed.PaintSprites()), CancellationToken.None, TaskCreationOptions.DenyChildAttach, painters);
            var font = Task.Run(() => TextFont.Prepare(log));
            var audio = new AudioWhenReady();
            var engine = Task.Run(() =>
            {
                var services = new EngineServices
                {
                    Log = log,
                    Audio = audio,
                    Prefs = new PreferenceStore(Path.Combine(paths.DataDir, DataDirectory.PrefsFileName), log),
                    Clock = clock,
                    System = new DesktopSystem(log),
                };
                if (options.Seed is int seed)
                {
                    services.Random = new SeededRandom(seed);
                }
                var e = new Engine(services);
                SetScreenSize(e, planned);
                GameHooks.RegisterServices(e, paths.DataDir, Path.Combine(AppContext.BaseDirectory, SettingsFileName));
                GameHooks.RegisterScreens(e);
                e.LoadScreenNow(GameHooks.FirstScreen);
                e.Step(0f);
                return e;
            });
            return new GameStart(art, font, audio, engine);
        }
    }

    private sealed class ClockSource(IRealClock clock) : IRealClockSource
    {
        public double Now => clock.SecondsSinceStartup;
    }

    /// <summary>The left mouse button as the one finger, in world design units.</summary>
    private sealed class MouseFeed
    {
        private Vector2 last = new(float.NaN, float.NaN);

        public void Poll(Engine engine, Letterbox box)
        {
            var viewScale = engine.Scene?.MainCamera?.ViewScale ?? 1f;
            var pixel = Raylib.GetMousePosition();
            var world = box.ToWorld(pixel, float.IsFinite(viewScale) && viewScale > 0 ? viewScale : 1f);
            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (pressed)
            {
                engine.Pointer.Down(world.X, world.Y);
            }
            else if (Raylib.IsMouseButtonDown(MouseButton.Left) && world != last)
            {
                engine.Pointer.Move(world.X, world.Y);
            }
            if (released)
            {
                engine.Pointer.Up(world.X, world.Y);
            }
            last = world;
        }
    }
}
