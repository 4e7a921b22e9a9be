using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// Puts just a rectangle of the back buffer on the screen, where the system's OpenGL offers that
/// (GLX_MESA_copy_sub_buffer, as Mesa's software renderer does). The back buffer then keeps the whole last
/// frame, so a frame in which little moved can be drawn and shown only where it changed.
/// Anywhere else <see cref="TryCreate"/> gives null and every frame is drawn whole and swapped.
/// </summary>
internal sealed unsafe partial class PartialPresent
{
    private const string Gl = "libGL.so.1";
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private PartialPresent(delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy) => copySubBuffer = copy;

    public static PartialPresent? TryCreate()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero)
            {
                return null;
            }
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }
            var name = "glXCopySubBufferMESA"u8;
            IntPtr proc;
            fixed (byte* p = name)
            {
                proc = glXGetProcAddressARB(p);
            }
            if (proc == IntPtr.Zero)
            {
                return null;
            }
            // Xlib ends the process on an X error unless a handler says otherwise; a refused copy must not do that.
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            return new PartialPresent((delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)proc);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static volatile bool refused;

    /// <summary>True once the X server refused a request: from then on frames are swapped whole.</summary>
    public static bool Refused => refused;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        refused = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>Shows the rectangle (window pixels, top-left origin) of the back buffer in a window <paramref name="windowHeight"/> tall.</summary>
    public void Present(int x, int y, int width, int height, int windowHeight)
    {
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        copySubBuffer(display, drawable, x, windowHeight - (y + height), width, height);
        glFlush();
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial void glFlush();
}
