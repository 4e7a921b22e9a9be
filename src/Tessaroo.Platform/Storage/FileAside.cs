using System.Globalization;

namespace Tessaroo.Platform;

/// <summary>Keeps a file that cannot be used under a new name beside it ("NAME.bad-STAMP"), so nothing is destroyed unseen.</summary>
public static class FileAside
{
    /// <summary>
    /// Moves the file aside, or with <paramref name="move"/> false copies it (written whole or not at all, so a
    /// full disk leaves no empty copy behind); a directory where the file belongs can only be moved. The new
    /// path, or null with the reason when it could not be done.
    /// </summary>
    public static string? Keep(string path, bool move, out string why, FileOps? files = null)
    {
        why = "";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.bad-{stamp}-{n}";
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else if (move)
            {
                File.Move(path, aside);
            }
            else
            {
                AtomicFile.Write(aside, File.ReadAllBytes(path), files);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }
}
