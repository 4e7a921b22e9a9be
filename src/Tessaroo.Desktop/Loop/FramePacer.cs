using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaroo.Desktop.Window;

namespace Tessaroo.Desktop.Loop;

/// <summary>
/// Frames at a steady rate. Each frame ends by sleeping out its share of time and only then reading the
/// window's input, so what the player did during the wait is applied in the very next frame.
/// </summary>
/// <param name="readOnlyWhenSent">Whether a frame that drew nothing may leave the input unread when none came.</param>
internal sealed class FramePacer(bool readOnlyWhenSent)
{
    public const int TargetFps = 60;
    private const double Period = 1.0 / TargetFps;

    private readonly PendingEvents? pending = readOnlyWhenSent ? PendingEvents.ForCurrentWindow() : null;
    private double deadline = Raylib.GetTime() + Period;

    /// <summary>Whether the last frame's end read the input: only then can the keys' state have changed.</summary>
    public bool InputRead { get; private set; } = true;

    /// <summary>
    /// Waits until the frame's time is up, then reads the input that came meanwhile. A frame that drew nothing
    /// (<paramref name="drew"/> false: the program said nothing to the window system) reads it only when the
    /// window system sent something: Raylib's reading does nothing else that the program asks for.
    /// </summary>
    public void EndFrame(bool drew)
    {
        var now = Raylib.GetTime();
        var left = deadline - now;
        if (left > 0)
        {
            PreciseSleep.For(left);
        }
        // A frame late by more than a whole frame (a stall) starts the rhythm anew rather than racing to catch up.
        deadline = left < -Period ? now + Period : deadline + Period;
        InputRead = drew || pending is null || pending.Any();
        if (InputRead)
        {
            Raylib.PollInputEvents();
        }
    }
}

/// <summary>A sleep that wakes when asked, without spinning on the clock for the last part of it.</summary>
internal static partial class PreciseSleep
{
    private const int ClockMonotonic = 1;
    private const int Interrupted = 4;

    public static void For(double seconds)
    {
        if (OperatingSystem.IsLinux())
        {
            var wait = new TimeSpec((long)seconds, (long)((seconds - Math.Floor(seconds)) * 1e9));
            // The remaining time is written back when a signal interrupts the sleep: sleep on for just that.
            while (clock_nanosleep(ClockMonotonic, 0, ref wait, out var rest) == Interrupted)
            {
                wait = rest;
            }
        }
        else
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec(long seconds, long nanoseconds)
    {
        public long Seconds = seconds;
        public long Nanoseconds = nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_nanosleep(int clock, int flags, ref TimeSpec request, out TimeSpec remain);
}
