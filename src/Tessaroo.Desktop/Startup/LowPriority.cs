using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// Background work that must never hold up a frame. On Linux a thread's .NET priority changes nothing, so the
/// thread's own nice value is raised instead (each Linux thread has one).
/// </summary>
internal static partial class LowPriority
{
    private const int Nice = 10;

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, uint who, int priority);

    public static void ForThisThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // PRIO_PROCESS (0) with a thread's id sets that thread alone.
            _ = SetPriority(0, (uint)GetTid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library without gettid: the thread runs at the normal priority.
        }
    }
}
