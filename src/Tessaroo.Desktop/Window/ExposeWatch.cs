using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// Tells when the window system has lost part of the window's picture (another window moved off it, the window
/// was mapped again): the one time an unchanged frame must be drawn again. GLFW hears of it among the window's
/// events, which it reads anyway as the frame's input is read, and calls the window's refresh callback, taken
/// over here after Raylib's (any it set is still called), so asking costs no call to the window system. Where
/// GLFW's functions cannot be reached (other systems keep every window's picture), it never reports one.
/// </summary>
internal static unsafe class ExposeWatch
{
    private static delegate* unmanaged[Cdecl]<nint, void> raylibRefresh;
    private static bool exposed;
    private static bool installed;

    /// <summary>Listens for the window's losses of its picture from now on; false where GLFW's functions cannot be reached.</summary>
    public static bool Install()
    {
        if (installed)
        {
            return true;
        }
        if (LinkedGlfw.Find("glfwSetWindowRefreshCallback") is not [var set])
        {
            return false;
        }
        raylibRefresh = (delegate* unmanaged[Cdecl]<nint, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)set)(
            (nint)Raylib.GetWindowHandle(), (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        installed = true;
        return true;
    }

    /// <summary>True when part of the window was reported exposed since the last call.</summary>
    public static bool Exposed()
    {
        var was = exposed;
        exposed = false;
        return was;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        exposed = true;
        if (raylibRefresh != null)
        {
            raylibRefresh(window);
        }
    }
}
