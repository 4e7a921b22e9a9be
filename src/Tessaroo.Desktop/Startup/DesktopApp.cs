using Raylib_cs;
using Tessaroo.Desktop.Audio;
using Tessaroo.Desktop.Loop;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Services;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using Tessaroo.Services;

namespace Tessaroo.Desktop.Startup;

/// <summary>The program: a window, the engine stepped once a frame, the scene drawn, the mouse as the finger.</summary>
internal static class DesktopApp
{
    public const string Title = "Tessaroo";

    /// <summary>
    /// The run, from the command line's options to the exit code. A crash in the frame loop is reported here; one
    /// before it goes to <paramref name="crashes"/> by the caller, as the start-up's. A request to end that comes
    /// before the window opens ends the run as soon as nothing is half done, with exit code 0.
    /// </summary>
    public static int Run(DesktopOptions options, CrashReporter crashes, QuitSignals quit)
    {
        var log = new StderrLog();
        if (options.PaintInto is { } folder)
        {
            return PublishedArt.PaintInto(folder, log);
        }
        if (options.PaintIcons is { } icons)
        {
            return ThemeIcons.PaintInto(icons, log);
        }
        var clock = new ProcessClock();
        if (quit.Asked)
        {
            return 0;
        }
        using var session = Session.Open(options, log);
        if (session is null)
        {
            return 1;
        }
        // First of all, before anything is written: one running game a data folder.
        using var data = DataFolder.Take(session.DataDir ?? options.DataDir, log);
        if (data is null)
        {
            return 4;
        }
        crashes.UseDataFolder(data.Path);
        var startState = session.ReplayStartState ?? (options.StartState is null ? null : Path.GetFullPath(options.StartState));
        options = options with { SettingsFile = session.ReplaySettings ?? options.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, GameConfig.FileName) };
        if (!session.Begin(data.Path, options.SettingsFile, startState, options.Record, log))
        {
            return 1;
        }
        crashes.Commands = session.Journal!.Text;
        if (options.TestCrash == TestCrash.StartUp)
        {
            throw new InvalidOperationException("A test failure in the start-up, asked for with --test-crash start-up.");
        }

        // Every path is made absolute before the working directory may move for the screenshot.
        var paths = new RunPaths(
            Screenshot: options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            DumpState: options.DumpState is null ? null : Path.GetFullPath(options.DumpState),
            StartState: startState,
            DataDir: data.Path);
        if (paths.Screenshot is not null && !Screenshot.MakeFolder(paths.Screenshot, log))
        {
            return 1;
        }

        using var display = DisplayProbe.Check(Environment.GetEnvironmentVariable);
        if (display.Missing is { } missing)
        {
            log.Error(missing);
            return 2;
        }

        if (!options.Empty)
        {
            // The empty window stays a plain Raylib window, the yardstick the game is measured against. Set
            // before the start-up work begins on other threads: the environment is not safe to change beside them.
            SoftwareGl.CapThreads();
            NativeHeap.ReturnLargeBlocks();
        }

        // A window sized on the command line is for that run: it neither takes the remembered place nor replaces it.
        var memory = options.Window is null && data.Path is not null ? new WindowMemory(Path.Combine(data.Path, WindowMemory.FileName), log) : null;
        var remembered = memory?.Load();
        var (width, height) = options.Window ?? WindowFit.Planned(remembered, display.ScreenSize, display.ContentScale);
        // The painting, the synthesis, the font and the first screen are CPU work of their own: they run
        // while the window opens, so the first frame waits only for their upload.
        if (quit.Asked)
        {
            return 0;
        }
        var start = options.Empty ? null : GameStart.Begin(options, data, paths, crashes, session, Letterbox.Fit(width, height), log, clock);
        var icon = Task.Run(WindowLook.PaintIcon);
        if (quit.Asked)
        {
            // What the start-up began is let finish, so that nothing it writes is left half done.
            start?.Finish();
            return 0;
        }

        if (paths.Screenshot is not null)
        {
            // Raylib saves screenshots in the working directory it saw when the window opened.
            Directory.SetCurrentDirectory(Path.GetDirectoryName(paths.Screenshot)!);
        }

        // Minimised, Raylib would stop in its event poll until the window came back: no signal, quit or music
        // would be seen meanwhile. The game pauses itself while minimised, and the loop goes on.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Window is null)
        {
            // The monitor's size is known only once the window system is up: open hidden, size, then show.
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        if (!WindowOpening.Open(width, height, Title, log))
        {
            return WindowOpening.Refused;
        }
        // The window holds a connection of its own now: the probe's may go without the X server resetting.
        display.Dispose();
        if (options.Window is null)
        {
            // The content scale the window system reports (1 where it says none) lets a dense screen have a larger default window.
            Place(WindowFit.Choose(remembered, Monitors(), Raylib.GetCurrentMonitor(), Raylib.GetWindowScaleDPI().X));
        }
        var report = new FrameReport(new ClockSource(clock));
        if (start is not null)
        {
            // Something of the game at once, while the first screen's pictures and font go up to the GPU.
            LaunchFrame.Show();
            report.LaunchShown();
        }
        WindowLook.SetIcon(icon.GetAwaiter().GetResult());
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);

        var fullScreen = new FullScreen();
        var code = start is null
            ? FramesOf(() => RunEmpty(options, report, paths, log, quit), crashes)
            : RunGame(options, report, paths, log, start, new WindowKeys(fullScreen.Toggle), crashes, quit);
        Console.Out.WriteLine(report.Summary());
        if (data.Writable)
        {
            memory?.Save(fullScreen.WindowedPlace());
        }
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>The edge of the frame loop: whatever nothing else caught ends the run with a crash report.</summary>
    private static int FramesOf(Func<int> frames, CrashReporter crashes)
    {
        try
        {
            return frames();
        }
        catch (Exception e)
        {
            return crashes.Report(e, CrashReporter.FrameLoop);
        }
    }

    private static int RunGame(DesktopOptions options, FrameReport report, RunPaths paths, ILog log, GameStart start, WindowKeys windowKeys, CrashReporter crashes, QuitSignals quit)
    {
        // The synthesis starts only now: beside the window's creation it slows that more than it gains,
        // and nothing waits for it (early sounds are kept until the device is open).
        start.Audio.Open(Task.Run(() => RaylibAudio.Open(() => AssetFeed.Clips(start.Cache), log)));
        var engine = start.Engine.GetAwaiter().GetResult();
        // Built and first stepped on a worker; from here on this thread runs it, between frames too.
        engine.RunOnThisThread();
        var remake = (ArtScale scale) => AssetFeed.AtScale(start.Cache, log, scale);
        using var renderer = new SceneRenderer(start.TakeArt(), TextFont.Load(start.Font.GetAwaiter().GetResult()), start.Scale, remake, log);
        var loop = new FrameLoop(engine, renderer, start.Audio, report, new TestHooks(options, paths, log), windowKeys, quit, log);
        if (engine.GetService<Commands.CommandReplay>() is null)
        {
            // A replay's window going out of sight pauses nothing: the recording holds the pauses the session had.
            var pause = new AppPause(engine);
            loop.Window.FocusChanged += pause.Focused;
            loop.Window.MinimisedChanged += pause.Minimised;
        }
        return FramesOf(loop.Run, crashes);
    }

    private static int RunEmpty(DesktopOptions options, FrameReport report, RunPaths paths, ILog log, QuitSignals quit)
    {
        // The empty window is what the game is measured against: Raylib's own pacing, as any Raylib program has.
        Raylib.SetTargetFPS(FramePacer.TargetFps);
        var code = 0;
        while (!Raylib.WindowShouldClose() && !quit.Asked)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var last = options.IsLastFrame(report.Frames);
            if (last && paths.Screenshot is not null && !Screenshot.Save(paths.Screenshot, log))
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

    /// <summary>The desktop's monitors, in the window system's order.</summary>
    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>Sizes and places the hidden window, then shows it.</summary>
    private static void Place(WindowPlace place)
    {
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>The start-up work that needs no window, begun on worker threads before the window opens.</summary>
    private sealed class GameStart
    {
        private GameStart(AssetCache cache, ArtScale scale, Task<ArtSupply> art, Task<PreparedFont?> font, AudioWhenReady audio, Task<Engine> engine)
        {
            Cache = cache;
            Scale = scale;
            Art = art;
            Font = font;
            Audio = audio;
            Engine = engine;
        }

        public AssetCache Cache { get; }

        /// <summary>The scale the start-up's pictures and font are made at, for the window as planned.</summary>
        public ArtScale Scale { get; }

        private Task<ArtSupply>? Art { get; set; }

        /// <summary>The art, handed over once: its pixels are freed as soon as they are uploaded.</summary>
        public ArtSupply TakeArt()
        {
            var atlas = Art!.GetAwaiter().GetResult();
            Art = null;
            return atlas;
        }

        public Task<PreparedFont?> Font { get; }
        public AudioWhenReady Audio { get; }

        /// <summary>Waits for the work begun to end (its failure is the start-up's), for a run that ends before its window opens.</summary>
        public void Finish()
        {
            Art?.GetAwaiter().GetResult()?.Dispose();
            Font.GetAwaiter().GetResult()?.Dispose();
            Engine.GetAwaiter().GetResult();
        }

        /// <summary>
        /// The engine with the first screen loaded and its first frame stepped (a first frame lasts 0 s, and
        /// no input can have arrived before the window opened). Until the main thread takes the engine, this
        /// task is the only code that touches it, so building the screen off the main thread is safe.
        /// </summary>
        public Task<Engine> Engine { get; }

        public static GameStart Begin(DesktopOptions options, DataFolder data, RunPaths paths, CrashReporter crashes, Session session, Letterbox planned, ILog log, IRealClock clock)
        {
            // The painter fans out over every core; a few are left to the window, the screen and the font,
            // which are on the way to the first frame too.
            var cache = AssetCache.ForThisUser(log);
            var painters = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount - 4)).ConcurrentScheduler;
            var scale = ArtScale.For(planned.Scale);
            var art = Task.Factory.StartNew(
                () => AssetFeed.Atlas(cache, scale), CancellationToken.None, TaskCreationOptions.DenyChildAttach, painters);
            var font = Task.Run(() => AssetFeed.Font(cache, log, scale));
            var audio = new AudioWhenReady();
            var engine = Task.Run(() =>
            {
                var services = new EngineServices
                {
                    Log = log,
                    Audio = audio,
                    Prefs = data.OpenPrefs(log),
                    Clock = clock,
                    System = new DesktopSystem(log),
                    // Always seeded, so that the session's commands replay it.
                    Random = new SeededRandom(session.Seed),
                };
                var e = new Engine(services);
                FrameStep.SetScreenSize(e, planned);
                GameHooks.RegisterServices(e, paths.DataDir, data.Writable, options.SettingsFile!, options.Autoplay, options.ReduceMotion, crashes);
                session.Attach(e);
                GameHooks.RegisterScreens(e);
                e.LoadScreenNow(GameHooks.FirstScreen);
                e.Step(0f);
                return e;
            });
            return new GameStart(cache, scale, art, font, audio, engine);
        }
    }

    private sealed class ClockSource(IRealClock clock) : IRealClockSource
    {
        public double Now => clock.SecondsSinceStartup;
    }
}
