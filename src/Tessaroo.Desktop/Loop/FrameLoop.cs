using Raylib_cs;
using Tessaroo.Desktop.Audio;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Startup;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>
/// The game's frames until the window closes: the window's events, input, a step, the frame shown, and the
/// wait for the next frame, after which the input is read.
/// </summary>
internal sealed class FrameLoop
{
    private readonly Engine engine;
    private readonly FrameReport report;
    private readonly TestHooks hooks;
    private readonly FrameInput input;
    private readonly FrameStep step;
    private readonly FramePresenter presenter;
    private readonly SceneRenderer renderer;
    private readonly FramePacer pacer;
    private readonly QuitSignals quit;
    private readonly bool replaying;

    public FrameLoop(Engine engine, SceneRenderer renderer, AudioWhenReady audio, FrameReport report, TestHooks hooks, WindowKeys windowKeys, QuitSignals quit, ILog log)
    {
        this.quit = quit;
        var mouse = MouseEvents(log);
        input = new FrameInput(windowKeys, mouse);
        // A mouse read from Raylib's state once a frame needs Raylib's reading every frame: its "pressed" and
        // "released" last from one reading to the next.
        pacer = new FramePacer(readOnlyWhenSent: mouse is QueuedMouse);
        this.engine = engine;
        this.report = report;
        this.hooks = hooks;
        step = new FrameStep(engine, audio);
        replaying = engine.GetService<Commands.CommandReplay>() is not null;
        this.renderer = renderer;
        presenter = new FramePresenter(renderer, log);
        AtExit.Add(report.Stop);
        AtExit.Add(() => GameHooks.SaveOnClose(engine));
        AtExit.Add(() => hooks.AtExit(engine));
        AtExit.Add(audio.Dispose);
    }

    public WindowEvents Window { get; } = new();

    /// <summary>The mouse event by event where the window system's handlers can be reached, else its state once a frame.</summary>
    private static IMouseEvents MouseEvents(ILog log)
    {
        if (GlfwMouseEvents.Install() || WindowsMouseEvents.Install())
        {
            return new QueuedMouse();
        }
        log.Info("The mouse is read once a frame: a click within one frame may be missed.");
        return new PolledMouse();
    }

    /// <summary>What is done when the loop ends, in order: the frame report stops first, the sound closes last.</summary>
    public ExitWork AtExit { get; } = new();

    /// <summary>Runs frames until the window closes (or the system asks the program to end) or the last asked-for frame; the exit code.</summary>
    public int Run()
    {
        try
        {
            while (!Raylib.WindowShouldClose() && !quit.Asked && Frame())
            {
            }
        }
        finally
        {
            AtExit.Run();
        }
        return hooks.Failed ? 1 : 0;
    }

    /// <summary>One frame; false when it was the last.</summary>
    private bool Frame()
    {
        Window.Poll();
        var box = Letterbox.Fit(Window.Size.Width, Window.Size.Height);
        FrameStep.SetScreenSize(engine, box);
        if (!replaying)
        {
            // A recording played back is the only input: the window's would take the game elsewhere.
            input.Apply(engine, box, pacer.InputRead);
        }
        step.Run(advance: !hooks.Held);
        hooks.AfterStep(engine, report.Frames, renderer.Made);
        var last = hooks.IsLastFrame(report.Frames);
        var capture = hooks.Capture(last);
        hooks.CaptureSaved(presenter.Present(engine.Scene, box, Window.Size, whole: last || capture is not null, capture));
        report.FrameShown();
        if (!last)
        {
            pacer.EndFrame(presenter.Drew);
        }
        return !last;
    }
}
