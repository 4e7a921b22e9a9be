using Raylib_cs;

namespace Tessaroo.Desktop.Loop;

/// <summary>Frames at a steady rate.</summary>
internal static class FramePacer
{
    public const int TargetFps = 60;

    /// <summary>For a frame not swapped by Raylib: still read the input, and wait out the frame's share of time.</summary>
    public static void KeepPace(double frameStart)
    {
        Raylib.PollInputEvents();
        var left = frameStart + (1.0 / TargetFps) - Raylib.GetTime();
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }
    }
}
