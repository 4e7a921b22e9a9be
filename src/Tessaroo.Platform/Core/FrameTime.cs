namespace Tessaroo.Platform;

/// <summary>The engine's clocks, advanced once per frame.</summary>
public sealed class FrameTime
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game time in seconds since the application started (sum of frame durations).</summary>
    public float GameTime { get; internal set; }

    /// <summary>Real time in seconds since the application started.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Frames stepped since the application started.</summary>
    public int FrameCount { get; internal set; }
}
