using System.Runtime.InteropServices;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// The C library's heap, where the atlas pages, the font's picture and Mesa's textures live. glibc maps a large
/// block of its own and gives it back when freed, but after the first such block is freed it raises the size it
/// maps from to that block's, and keeps the next ones, megabytes each, in its heap once they are freed. A fixed
/// threshold gives every picture buffer back as soon as it is uploaded (about 4 MB less resident).
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int Threshold = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallOpt(MmapThreshold, Threshold);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without mallopt (musl) has its own way with large blocks.
        }
    }
}
