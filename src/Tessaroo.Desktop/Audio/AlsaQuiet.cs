using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Audio;

/// <summary>
/// ALSA prints a screenful of its own diagnostics to stderr when the sound library probes a machine without a
/// card. The game reports a missing device in one line of its own, so ALSA's printer is replaced by a silent one.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will print.
        }
    }

    // ALSA's handler is variadic; the extra arguments are ignored, which every Linux calling convention allows.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
