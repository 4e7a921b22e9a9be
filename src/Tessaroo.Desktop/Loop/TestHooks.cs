using Tessaroo.Desktop.Startup;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>
/// What the command line asks of a run for tests and measurements: a fixed number of frames, a board laid out
/// from a file once the screen has settled, the last frame saved, the game's state written at exit.
/// </summary>
internal sealed class TestHooks(DesktopOptions options, RunPaths paths, ILog log)
{
    /// <summary>Frames before a --start-state is laid out: the screen's opening moves are over by then.</summary>
    public const int SettleFrames = 40;

    /// <summary>True once a hook could not do what was asked: the run then exits with 1.</summary>
    public bool Failed { get; private set; }

    /// <summary>Whether the frame after <paramref name="framesShown"/> shown ones is the run's last.</summary>
    public bool IsLastFrame(int framesShown) => options.Frames is int n && framesShown + 1 >= n;

    /// <summary>Where the last frame is saved, if anywhere.</summary>
    public string? Capture(int framesShown) => IsLastFrame(framesShown) ? paths.Screenshot : null;

    /// <summary>After the frame's step: the start state, once the screen has settled.</summary>
    public void AfterStep(Engine engine, int framesShown)
    {
        if (framesShown + 1 == SettleFrames && paths.StartState is not null && !GameHooks.StartFrom(engine, paths.StartState, log))
        {
            Failed = true;
        }
    }

    public void CaptureSaved(bool saved) => Failed |= !saved;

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
