using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// Mesa's software OpenGL (llvmpipe), which draws where there is no GPU. It splits every frame over a thread
/// per core by default; for this game's frames, a small part of the window most of the time, the hand-over
/// between that many threads costs more CPU than the drawing, so it gets a few. Mesa reads its setting once,
/// when the GL context is made: it is set in the process's own environment before the window opens.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// Enough to keep a piece dragged in a 1080 x 1920 window at 60 frames a second (one thread drops frames
    /// there), few enough to cost a third less CPU a frame than a thread per core, at 540 x 960 too.
    /// </summary>
    public const int Threads = 3;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// True where Mesa will draw in software: asked for by its own variables, or on Linux without a render
    /// node to give a GPU driver.
    /// </summary>
    public static bool Expected(Func<string, string?> environment, Func<bool> hasRenderNode)
    {
        var forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (forced is { Length: > 0 } and not "0" and not "false")
        {
            return true;
        }
        return environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" || !hasRenderNode();
    }

    /// <summary>Caps llvmpipe's threads where it is expected; a value the user set is left as it is.</summary>
    public static void CapThreads()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable))
            || !Expected(Environment.GetEnvironmentVariable, HasRenderNode))
        {
            return;
        }
        // Native code reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
        _ = SetEnv(ThreadsVariable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
