using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Services;

/// <summary>
/// Crash reports: an exception nothing else caught, on the frame loop or on a worker thread, becomes one
/// report file under "crashes" in the data folder (time, program version, system, the exception with its
/// stack), one line on standard error naming it, and a non-zero exit. The preferences are already on disk:
/// every change is written when it is made. Until the service platform has started crash reporting (its
/// dependency check passed), a crash is only logged.
/// </summary>
internal sealed class CrashReporter(string? dataDir, ILog log, TimeProvider? clock = null)
{
    public const string FolderName = "crashes";

    /// <summary>The exit code of a run that ended in a crash (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    private int started;
    private int reported;

    /// <summary>Where reports go; null when the game runs without a data folder.</summary>
    public string? Folder { get; } = dataDir is null ? null : Path.Combine(dataDir, FolderName);

    public bool Started => Volatile.Read(ref started) != 0;

    public void Start() => Volatile.Write(ref started, 1);

    /// <summary>Reports crashes of threads other than the frame loop's, then ends the program.</summary>
    public void WatchWorkers() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Environment.Exit(Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), "a worker thread"));

    /// <summary>Reports the crash once (a second crash on the way out adds nothing) and gives the exit code.</summary>
    public int Report(Exception crash, string where)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0)
        {
            return ExitCode;
        }
        if (!Started || Folder is null)
        {
            log.Error($"The game stopped on an unexpected error on {where}: {crash}");
            return ExitCode;
        }
        try
        {
            var path = Write(Folder, crash, where);
            log.Error($"The game stopped on an unexpected error on {where}; the crash report is {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The game stopped on an unexpected error on {where}, and its crash report could not be written to {Folder} ({e.Message}): {crash}");
        }
        return ExitCode;
    }

    private string Write(string folder, Exception crash, string where)
    {
        var now = (clock ?? TimeProvider.System).GetUtcNow();
        Directory.CreateDirectory(folder);
        var stem = "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".txt");
        // A name of its own: an earlier report of the same millisecond is never replaced.
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.txt");
        }
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(Text(now, ProgramVersion, SystemDescription, where, crash)));
        return path;
    }

    public static string ProgramVersion =>
        typeof(CrashReporter).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReporter).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static string SystemDescription =>
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}";

    /// <summary>The report's text.</summary>
    public static string Text(DateTimeOffset time, string version, string system, string where, Exception crash) =>
        $"""
        Tessaroo crash report
        Time: {time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)}
        Version: {version}
        System: {system}
        Thread: {where}

        {crash}

        """;
}
