namespace Tessaroo.Platform;

/// <summary>The engine's clocks, advanced once per frame.</summary>
public sealed class FrameTime
{
    // Summed in double: a float sum loses a whole frame's worth of precision after a few hours of play,
    // and every wait and delayed call is measured against it.
    private double gameTime;

    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game time in seconds since the application started (sum of frame durations).</summary>
    public float GameTime => (float)gameTime;

    /// <summary>Real time in seconds since the application started.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Frames stepped since the application started.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Game time at full precision, for the scheduler's due times.</summary>
    internal double ExactGameTime => gameTime;

    internal void Advance(float dt, double realTime)
    {
        DeltaTime = dt;
        gameTime += dt;
        RealtimeSinceStartup = realTime;
        FrameCount++;
    }
}
