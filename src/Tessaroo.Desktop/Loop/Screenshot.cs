using Raylib_cs;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>The frame drawn so far saved as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Saves the frame drawn so far (before it is shown, so it is this frame); false, with one error line, when it could not.</summary>
    public static bool Save(string path, ILog log)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.TakeScreenshot(Path.GetFileName(path));
        if (!File.Exists(path))
        {
            log.Error($"The screenshot {path} could not be written.");
            return false;
        }
        return true;
    }
}
