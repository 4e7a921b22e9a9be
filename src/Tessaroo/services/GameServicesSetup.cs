using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>Puts the game's own services on the engine: the program calls this once, before the first screen.</summary>
public static class GameServicesSetup
{
    /// <summary>
    /// Analytics into <paramref name="dataDir"/> (none without a data folder), the configuration from the settings file at
    /// <paramref name="settingsPath"/>, and sharing through the clipboard.
    /// </summary>
    public static void Register(Engine engine, string? dataDir, string settingsPath)
    {
        engine.SetService<IAnalytics>(dataDir is null ? new NoAnalytics() : new JsonLinesAnalytics(dataDir, engine.Log));
        engine.SetService(GameConfig.Load(settingsPath, engine.Log));
        engine.SetService<IShareService>(new ClipboardShare(engine.System));
    }
}
