using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Services;

/// <summary>
/// Crash reports, from the program's first line: an exception nothing else caught, in the start-up, the frame
/// loop or a worker thread, becomes one report file under "crashes" in the data folder (time, program version,
/// system, where, the exception with its stack), one line on standard error naming the error and the report,
/// and a non-zero exit. Where no report can be written (no data folder yet, or none at all, a "crashes" that is
/// a link, which is never followed, or one that cannot be written) the one line names the error and says why;
/// the stack goes only into a report, never onto the terminal. The preferences are already on disk: every
/// change is written when it is made.
/// </summary>
internal sealed class CrashReporter(ILog log, TimeProvider? clock = null)
{
    public const string FolderName = "crashes";

    /// <summary>The exit code of a run that ended in a crash (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    /// <summary>What a crash is named by, as to where it happened.</summary>
    public const string StartUp = "the start-up";
    public const string FrameLoop = "the frame loop";
    public const string Worker = "a worker thread";

    private int reported;
    private volatile string? folder;
    private volatile string whyNoFolder = "the data folder was not known yet";

    /// <summary>A reporter that writes into <paramref name="dataDir"/> from the start.</summary>
    public CrashReporter(string? dataDir, ILog log, TimeProvider? clock = null)
        : this(log, clock) => UseDataFolder(dataDir);

    /// <summary>The session's commands as a recording's text, carried by a report so that it replays to where the game stopped.</summary>
    public Func<string>? Commands { get; set; }

    /// <summary>Where reports go; null while there is no data folder.</summary>
    public string? Folder => folder;

    /// <summary>Reports go into the data folder from now on; null: the game runs without one.</summary>
    public void UseDataFolder(string? dataDir)
    {
        whyNoFolder = "the game runs without a data folder";
        folder = dataDir is null ? null : Path.Combine(dataDir, FolderName);
    }

    /// <summary>Reports crashes of threads other than the main one, then ends the program.</summary>
    public void WatchWorkers() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Environment.Exit(Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), Worker));

    /// <summary>Reports the crash once (a second crash on the way out adds nothing) and gives the exit code.</summary>
    public int Report(Exception crash, string where)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0)
        {
            return ExitCode;
        }
        var said = $"The game stopped on an unexpected error in {where} ({Name(crash)})";
        if (folder is not { } into)
        {
            log.Error($"{said}; no crash report was written, as {whyNoFolder}.");
            return ExitCode;
        }
        try
        {
            var path = Write(into, crash, where);
            log.Error($"{said}; the crash report is {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{said}; its crash report could not be written to {into} ({OneLine(e.Message)}).");
        }
        return ExitCode;
    }

    /// <summary>The error's type and the first line of its message: what a line on the terminal can hold.</summary>
    private static string Name(Exception crash) => $"{crash.GetType().Name}: {OneLine(crash.Message)}";

    private static string OneLine(string text)
    {
        var trimmed = text.Trim();
        var end = trimmed.IndexOfAny(['\r', '\n']);
        return end < 0 ? trimmed : trimmed[..end] + " ...";
    }

    private string Write(string folder, Exception crash, string where)
    {
        var now = (clock ?? TimeProvider.System).GetUtcNow();
        RefuseLink(folder);
        Directory.CreateDirectory(folder);
        var stem = "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".txt");
        // A name of its own: an earlier report of the same millisecond is never replaced.
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.txt");
        }
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(Text(now, ProgramVersion, SystemDescription, where, crash) + CommandsText()));
        return path;
    }

    /// <summary>The report's last part: the session's commands, which <c>--replay</c> plays from the report itself.</summary>
    private string CommandsText() => Commands is { } commands
        ? $"Commands of the session, to replay with --replay and this file:\n{commands()}\n"
        : "";

    /// <summary>A "crashes" that is a link would put the report wherever it points: it is not followed.</summary>
    public static void RefuseLink(string folder)
    {
        if (new DirectoryInfo(folder).LinkTarget is not null)
        {
            throw new IOException($"{folder} is a link, which is not followed");
        }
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
