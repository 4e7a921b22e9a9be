using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// Checks, before Raylib is asked for a window, that one can be had: Raylib's start-up does not stop when the
/// window system refuses, and crashes further on. So the program asks the X server itself and says in one
/// line what is missing.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial int glXQueryExtension(nint display, int* errorBase, int* eventBase);

    /// <summary>Null when a window can be opened; otherwise what is missing, in one line.</summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x = environment("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set, so no window can open (run the game in a desktop session, or under xvfb-run)."
                : "No X display: DISPLAY is not set; the window opens through X11, which a Wayland session provides through XWayland.";
        }
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        }
        if (display == 0)
        {
            return $"No display: the X server at DISPLAY={x} does not answer (is it running, and may this user connect to it?).";
        }
        try
        {
            int errorBase, eventBase;
            if (glXQueryExtension(display, &errorBase, &eventBase) == 0)
            {
                return $"No OpenGL: the X server at DISPLAY={x} offers no GLX, so no OpenGL window can open.";
            }
        }
        catch (DllNotFoundException)
        {
            return "No OpenGL: libGL.so.1 is not installed (on Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri).";
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
        return null;
    }
}
