using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>What the service platform's dependency check found: all there, or the reason it is not.</summary>
public enum DependencyStatus
{
    Available,
    NoDataFolder,
    DataFolderNotWritable,
    SettingsFileUnreadable,
}

/// <summary>The service platform (crash reporting beside the analytics), as far as the game uses it.</summary>
public interface IServicePlatform
{
    /// <summary>
    /// Starts the dependency check; <paramref name="completed"/> is called once, later, on a worker thread,
    /// with the status. It must touch no game state.
    /// </summary>
    void CheckDependencies(Action<DependencyStatus> completed);

    /// <summary>Obtains the platform's default application object, which starts crash reporting.</summary>
    void StartCrashReporting();
}

/// <summary>A host without a service platform (the headless host, the benchmarks): nothing to check, nothing to start.</summary>
public sealed class NoServicePlatform : IServicePlatform
{
    public static readonly NoServicePlatform Instance = new();

    public void CheckDependencies(Action<DependencyStatus> completed) => completed(DependencyStatus.Available);

    public void StartCrashReporting() { }
}

/// <summary>The two start-up uses of the service platform, each run at every screen load.</summary>
public static class ServiceStartup
{
    public const string NotResolved = "Not all of the service platform's dependencies could be resolved: ";

    /// <summary>The start-up controller's check: a failure is one error line with the status's name.</summary>
    public static void CheckDependencies(Engine engine)
    {
        var log = engine.Log;
        engine.ServicePlatform().CheckDependencies(status =>
        {
            if (status != DependencyStatus.Available)
            {
                log.Error(NotResolved + status);
            }
        });
    }

    /// <summary>The crash reporter's start: on success reporting starts, otherwise the same error line.</summary>
    public static void StartCrashReporter(Engine engine)
    {
        var log = engine.Log;
        var platform = engine.ServicePlatform();
        platform.CheckDependencies(status =>
        {
            if (status == DependencyStatus.Available)
            {
                platform.StartCrashReporting();
            }
            else
            {
                log.Error(NotResolved + status);
            }
        });
    }
}
