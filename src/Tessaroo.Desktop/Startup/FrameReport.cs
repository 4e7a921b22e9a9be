using System.Diagnostics;
using System.Globalization;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// Frames, wall time and the process's CPU time (the software renderer's threads included), printed at exit
/// for measuring the game against the empty window.
/// </summary>
internal sealed class FrameReport(IRealClockSource clock)
{
    private double firstFrameAt = double.NaN;
    private double launchShownAt = double.NaN;
    private double steadyStartWall;
    private TimeSpan steadyStartCpu;
    private long steadyStartBytes;

    public int Frames { get; private set; }

    /// <summary>The launch frame is on the screen: the window's first picture, before the game's first frame.</summary>
    public void LaunchShown() => launchShownAt = clock.Now;

    public void FrameShown()
    {
        Frames++;
        if (Frames == 1)
        {
            firstFrameAt = clock.Now;
            steadyStartWall = firstFrameAt;
            steadyStartCpu = Cpu();
            steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private (double Wall, TimeSpan Cpu, long Bytes)? end;

    /// <summary>Ends the measurement (on the frame loop's thread): what follows, closing down, is not counted.</summary>
    public void Stop() => end ??= (clock.Now, Cpu(), GC.GetAllocatedBytesForCurrentThread());

    public string Summary()
    {
        Stop();
        var (wall, cpu, bytes) = end!.Value;
        var steadyFrames = Math.Max(0, Frames - 1);
        var perFrame = steadyFrames > 0 ? (cpu - steadyStartCpu).TotalMilliseconds / steadyFrames : double.NaN;
        var steadyWall = wall - steadyStartWall;
        var fps = steadyFrames > 0 && steadyWall > 0 ? steadyFrames / steadyWall : double.NaN;
        // Only the frame loop's own thread: start-up work still finishing beside it is not counted.
        var perFrameBytes = steadyFrames > 0 ? (bytes - steadyStartBytes) / (double)steadyFrames : double.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: {Frames}, wall: {wall:0.000} s, cpu: {cpu.TotalSeconds:0.000} s, cpu per frame: {perFrame:0.00} ms, fps: {fps:0.0}, allocated per frame: {perFrameBytes:0} bytes, first frame: {firstFrameAt * 1000:0} ms after start")
            + (double.IsNaN(launchShownAt) ? "" : string.Create(CultureInfo.InvariantCulture, $", launch frame: {launchShownAt * 1000:0} ms after start"));
    }

    private static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}

/// <summary>Seconds since the process started.</summary>
internal interface IRealClockSource
{
    double Now { get; }
}
