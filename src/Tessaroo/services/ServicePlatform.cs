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

/// <summary>
/// The two start-up uses of the service platform, each run at every screen load. A failed check is one error
/// line for the whole run, however many checks and new games there are: what is missing, in a player's words,
/// what to do about it, and the status's name.
/// </summary>
public static class ServiceStartup
{
    public const string NotResolved = "Not all of the service platform's dependencies could be resolved: ";

    /// <summary>The start-up controller's check: a failure is the run's one error line.</summary>
    public static void CheckDependencies(Engine engine) => engine.ServicePlatform().CheckDependencies(NoticeOf(engine).SayUnlessAvailable);

    /// <summary>The crash reporter's start: on success reporting starts, otherwise the same line (if not yet said).</summary>
    public static void StartCrashReporter(Engine engine)
    {
        var platform = engine.ServicePlatform();
        platform.CheckDependencies(NoticeOf(engine).StartReportingOrSay(platform));
    }

    /// <summary>
    /// The host has already told the player of <paramref name="status"/>'s cause in a line of its own (a data
    /// folder that is missing or cannot be written, a settings file that cannot be read): a check that finds
    /// it says nothing more.
    /// </summary>
    public static void AlreadySaid(Engine engine, DependencyStatus status) => NoticeOf(engine).AlreadySaid(status);

    /// <summary>The line for a status: what is missing, what to do, and the status's name.</summary>
    public static string Explain(DependencyStatus status) => NotResolved + status switch
    {
        DependencyStatus.NoDataFolder =>
            "there is no data folder, so a crash could not be reported. Start the game with a folder to keep its files in (--data-dir)",
        DependencyStatus.DataFolderNotWritable =>
            "the folder \"crashes\" in the data folder cannot be written, so a crash could not be reported. Make it a folder you can write to (not a link), or remove it",
        DependencyStatus.SettingsFileUnreadable =>
            "the settings file beside the program cannot be read. Reinstall the game, or name a settings file (--settings)",
        _ => "the check failed",
    } + $" ({status}).";

    /// <summary>The run's one notice; made on the frame loop's thread (the checks' completions only read it).</summary>
    private static DependencyNotice NoticeOf(Engine engine)
    {
        if (engine.GetService<DependencyNotice>() is not { } notice)
        {
            notice = new DependencyNotice(engine.Log);
            engine.SetService(notice);
        }
        return notice;
    }

    /// <summary>Says a failed check once for the engine's life; the checks complete on worker threads, side by side.</summary>
    private sealed class DependencyNotice
    {
        private readonly ILog log;
        private int said;
        private readonly HashSet<DependencyStatus> saidByHost = [];
        private IServicePlatform? reportingOn;
        private Action<DependencyStatus>? startReportingOrSay;

        public DependencyNotice(ILog log)
        {
            this.log = log;
            SayUnlessAvailable = status =>
            {
                if (status != DependencyStatus.Available)
                {
                    Say(status);
                }
            };
        }

        /// <summary>A check's completion that says a failure; one for the engine's life, so a new game makes none.</summary>
        public Action<DependencyStatus> SayUnlessAvailable { get; }

        /// <summary>A check's completion that starts crash reporting on <paramref name="platform"/> or says the failure.</summary>
        public Action<DependencyStatus> StartReportingOrSay(IServicePlatform platform)
        {
            // The completion reads the platform from here: a captured parameter would be made anew at every call.
            if (startReportingOrSay is null || reportingOn != platform)
            {
                reportingOn = platform;
                startReportingOrSay = status =>
                {
                    if (status == DependencyStatus.Available)
                    {
                        reportingOn!.StartCrashReporting();
                    }
                    else
                    {
                        Say(status);
                    }
                };
            }
            return startReportingOrSay;
        }

        /// <summary>Set before the first check is started; the checks' threads only read it.</summary>
        public void AlreadySaid(DependencyStatus status) => saidByHost.Add(status);

        public void Say(DependencyStatus status)
        {
            if (!saidByHost.Contains(status) && Interlocked.Exchange(ref said, 1) == 0)
            {
                log.Error(Explain(status));
            }
        }
    }
}
