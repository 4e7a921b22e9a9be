using System.Globalization;

namespace Tessaroo.Platform;

/// <summary>Keeps a file that cannot be used out of the way under a new name beside it, so nothing is destroyed unseen.</summary>
public static class FileAside
{
    /// <summary>Moves the file to "name.bad-stamp"; the new path, or null with the reason when it could not.</summary>
    public static string? Move(string path, out string why)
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
            else
            {
                File.Move(path, aside);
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
