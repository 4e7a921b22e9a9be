using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// Whether the X server has sent the program any event that the window's toolkit has not read: Xlib takes in
/// what waits on its connection and counts what it holds, all of it, as GLFW's own reading would. GLFW reads
/// the window's events with half a dozen system calls even when none came (it also looks for joysticks and at
/// its own wake-up pipe); looking first costs one or two. Where there is no X connection to look at, there is
/// always something to read.
/// </summary>
internal sealed unsafe partial class PendingEvents
{
    private const int QueuedAfterReading = 1;

    private readonly nint display;

    private PendingEvents(nint display) => this.display = display;

    /// <summary>The connection OpenGL draws the window through, or null when there is none to look at.</summary>
    public static PendingEvents? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            return display == 0 ? null : new PendingEvents(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether any event waits to be read by the toolkit.</summary>
    public bool Any() => XEventsQueued(display, QueuedAfterReading) > 0;

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(nint display, int mode);
}
