namespace Tessaroo.Desktop.Services;

/// <summary>Where the game keeps its files: the folder given, else the user's XDG data folder.</summary>
internal static class DataDirectory
{
    public const string PrefsFileName = "prefs.json";

    /// <summary>
    /// The data folder: <paramref name="fromCommandLine"/> when given, else $XDG_DATA_HOME/tessaroo when that is
    /// an absolute path (the XDG rule: relative values are ignored), else ~/.local/share/tessaroo.
    /// </summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tessaroo");
        }
        return Path.Combine(home, ".local", "share", "tessaroo");
    }

    public static string ForThisUser(string? fromCommandLine) =>
        Resolve(fromCommandLine, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
