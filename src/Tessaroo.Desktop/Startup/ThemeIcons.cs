using Raylib_cs;
using Tessaroo.Media.Art;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// The game's icon as a desktop's menu and task bar look it up: PNG files of the window's icon, one for each size
/// of the freedesktop icon theme, laid out as the theme's folders (hicolor/48x48/apps/tessaroo.png).
/// </summary>
internal static class ThemeIcons
{
    /// <summary>The name the desktop entry gives as its icon.</summary>
    public const string Name = "tessaroo";

    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256];

    /// <summary>Where the icon of one size goes, below a folder of icon themes.</summary>
    public static string PathOf(string folder, int size) => Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", Name + ".png");

    /// <summary>Paints every size into <paramref name="folder"/>; the exit code (1, after one line, when a file cannot be written).</summary>
    public static unsafe int PaintInto(string folder, ILog log)
    {
        // Raylib would say so for every file it writes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var size in Sizes)
        {
            var path = PathOf(folder, size);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The icon folder {Path.GetDirectoryName(path)} cannot be made ({e.Message}).");
                return 1;
            }
            fixed (byte* pixels = WindowIcon.Paint(size))
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path))
                {
                    log.Error($"The icon {path} cannot be written.");
                    return 1;
                }
            }
        }
        return 0;
    }
}
