using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>An analytics event parameter value: a 64-bit integer or a string.</summary>
public readonly record struct EventParameter(string Name, long? Integer, string? Text)
{
    public static EventParameter Of(string name, long value) => new(name, value, null);

    public static EventParameter Of(string name, string value) => new(name, null, value);
}

/// <summary>The analytics event log.</summary>
public interface IAnalytics
{
    void LogEvent(string name, params EventParameter[] parameters);
}

/// <summary>Sharing: the phone's share sheet, or on the desktop the clipboard.</summary>
public interface IShareService
{
    /// <summary>Offers the text to share; true when it went somewhere.</summary>
    bool Share(string text);
}

/// <summary>Analytics that drop every event: for screens that run without a data directory.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public void LogEvent(string name, params EventParameter[] parameters) { }
}

/// <summary>Sharing on the desktop: the text goes to the clipboard.</summary>
public sealed class ClipboardShare(ISystemServices system) : IShareService
{
    public bool Share(string text) => system.SetClipboard(text);
}

/// <summary>Finds the game's services registered on the engine, with harmless stand-ins where none are.</summary>
public static class GameServicesExtensions
{
    public static IAnalytics Analytics(this Engine engine) => engine.GetService<IAnalytics>() ?? new NoAnalytics();

    public static GameConfig Config(this Engine engine) => engine.GetService<GameConfig>() ?? GameConfig.None;

    public static IShareService Share(this Engine engine) => engine.GetService<IShareService>() ?? new ClipboardShare(engine.System);

    public static IAdMediation Ads(this Engine engine) => engine.GetService<IAdMediation>() ?? OfflineAds.Instance;

    public static IServicePlatform ServicePlatform(this Engine engine) => engine.GetService<IServicePlatform>() ?? NoServicePlatform.Instance;
}
