using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Startup;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>
/// What the command line asks of a run for tests and measurements: a fixed number of frames, a board laid out
/// from a file once the screen has settled, the last frame saved, the game's state written at exit, and a
/// test's commands on standard input (<see cref="TestControl"/>).
/// </summary>
internal sealed class TestHooks(DesktopOptions options, RunPaths paths, ILog log)
{
    private readonly TestControl? control = options.TestControl ? TestControl.FromStandardInput(log) : null;

    /// <summary>Frames before a --start-state is laid out: the screen's opening moves are over by then.</summary>
    public const int SettleFrames = 40;

    /// <summary>True once a hook could not do what was asked: the run then exits with 1.</summary>
    public bool Failed { get; private set; }

    /// <summary>Whether the frame after <paramref name="framesShown"/> shown ones is the run's last.</summary>
    public bool IsLastFrame(int framesShown) => options.IsLastFrame(framesShown) || control is { QuitAsked: true };

    /// <summary>True while a test holds the game's clock: the frames are shown, the game is not stepped.</summary>
    public bool Held => control is { Held: true };

    /// <summary>Where this frame is saved, if anywhere: where a test asked, or the <paramref name="last"/> frame where the command line asked.</summary>
    public string? Capture(bool last) => control?.Capture ?? (last ? paths.Screenshot : null);

    /// <summary>After the frame's step: the start state, once the screen has settled; then a test's commands.</summary>
    public void AfterStep(Engine engine, int framesShown, ArtInUse made)
    {
        if (framesShown + 1 == SettleFrames && paths.StartState is not null && !GameHooks.StartFrom(engine, paths.StartState, log))
        {
            Failed = true;
        }
        control?.AfterStep(engine, framesShown + 1, made);
        CrashOnPurpose(framesShown);
    }

    private bool crashed;

    /// <summary>A failure on purpose, for the crash report's test: once, after the settling (and a test's "crash", where one drives the run).</summary>
    private void CrashOnPurpose(int framesShown)
    {
        if (options.TestCrash is not ({ } where and not TestCrash.StartUp) || crashed || framesShown + 1 < SettleFrames
            || control is { CrashAsked: false })
        {
            return;
        }
        crashed = true;
        if (where == TestCrash.Frame)
        {
            throw new InvalidOperationException("A test failure on the frame loop, asked for with --test-crash frame.");
        }
        new Thread(() => throw new InvalidOperationException("A test failure on a worker thread, asked for with --test-crash worker."))
        {
            IsBackground = true,
            Name = "test crash",
        }.Start();
    }

    /// <summary>A test's screenshot is answered to the test; a failed one of the command line fails the run.</summary>
    public void CaptureSaved(bool saved)
    {
        if (control?.Capture is not null)
        {
            control.CaptureSaved(saved);
        }
        else
        {
            Failed |= !saved;
        }
    }

    /// <summary>At exit: the game's state, if asked for.</summary>
    public void AtExit(Engine engine)
    {
        if (paths.DumpState is not null && !GameHooks.DumpState(engine, paths.DumpState, log))
        {
            Failed = true;
        }
    }
}

/// <summary>The files a run reads and writes, every one an absolute path (no data folder: settings in memory).</summary>
internal sealed record RunPaths(string? Screenshot, string? DumpState, string? StartState, string? DataDir);
