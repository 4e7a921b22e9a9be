using Tessaroo.Design;
using Tessaroo.Desktop.Services;
using Tessaroo.Diagnostics;
using Tessaroo.Platform;
using Tessaroo.Play;
using Tessaroo.Services;

namespace Tessaroo.Desktop.Startup;

/// <summary>What the program asks of the game beyond the engine: services, screens, keys, test hooks.</summary>
internal static class GameHooks
{
    /// <summary>The screen shown at start.</summary>
    public const string FirstScreen = Board.GameHelp.MainScene;

    /// <summary>The settings that a file must hold within a range (the scores), with their ranges.</summary>
    public static IReadOnlyDictionary<string, (int Min, int Max)> PrefRanges => Settings.PrefKeys.Ranges;

    /// <summary>A test's board, tray and score take a few kilobytes.</summary>
    private const long StartStateBytes = 1 << 20;

    public static void RegisterServices(Engine engine, string? dataDir, bool writable, string settingsPath, bool autoplay, bool reduceMotion, CrashReporter crashes)
    {
        var config = GameServicesSetup.Register(engine, dataDir, settingsPath, writable, reduceMotion);
        engine.SetService<IServicePlatform>(new DesktopServicePlatform(settingsPath, crashes));
        // What the service platform's check would find has been said already, in a line of its own: taking the
        // data folder says that there is none or that it cannot be written, reading the settings that they cannot be read.
        if (dataDir is null || !writable)
        {
            ServiceStartup.AlreadySaid(engine, dataDir is null ? DependencyStatus.NoDataFolder : DependencyStatus.DataFolderNotWritable);
        }
        if (config.Unreadable)
        {
            ServiceStartup.AlreadySaid(engine, DependencyStatus.SettingsFileUnreadable);
        }
        engine.SetService(new AutoplaySwitch { On = autoplay });
    }

    public static void RegisterScreens(Engine engine) => GameScreens.Register(engine);

    /// <summary>A key that went down, handed to the game (Esc pauses; the game decides when that makes sense).</summary>
    public static void Key(Engine engine, KeyPress press) => GameKeys.Press(engine, press);

    /// <summary>The window closes: the game in progress is saved, so the next start continues it.</summary>
    public static void SaveOnClose(Engine engine) => Board.GameKeeper.SaveOnClose(engine);

    /// <summary>Writes the game's state for tests; false (with one error line) when the file cannot be written.</summary>
    public static bool DumpState(Engine engine, string path, ILog log)
    {
        try
        {
            StateDump.Write(engine, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The state dump {path} could not be written ({e.Message}).");
            return false;
        }
    }

    /// <summary>Lays out a test's board, tray and score from a file; false (with one error line) when it could not.</summary>
    public static bool StartFrom(Engine engine, string path, ILog log)
    {
        string json;
        try
        {
            json = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAllBytes(path, StartStateBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The start state {path} cannot be read ({e.Message}).");
            return false;
        }
        var problem = StateSeed.Apply(engine, json);
        if (problem is not null)
        {
            log.Error($"The start state {path} was not applied: {problem}.");
            return false;
        }
        return true;
    }
}
