using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Services;

/// <summary>Log lines on standard error, one per line, "info: " or "error: " first.</summary>
internal sealed class StderrLog : ILog
{
    public void Info(string line) => Console.Error.WriteLine("info: " + line);

    public void Error(string line) => Console.Error.WriteLine("error: " + line);
}

/// <summary>Real time since the process started (the runtime's own start-up included).</summary>
internal sealed class ProcessClock : IRealClock
{
    private readonly long startTimestamp = Stopwatch.GetTimestamp();
    private readonly double beforeMain;

    public ProcessClock()
    {
        using var self = Process.GetCurrentProcess();
        beforeMain = Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
    }

    public double SecondsSinceStartup => beforeMain + Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds;
}

/// <summary>The operating system's date, link opener and clipboard.</summary>
internal sealed class DesktopSystem(ILog log) : ISystemServices
{
    public DateOnly LocalDate => DateOnly.FromDateTime(DateTime.Now);

    public string PlatformName => CurrentPlatform();

    public static string CurrentPlatform() =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";

    /// <summary>
    /// Hands an http or https address to the system's opener as one argument, never through a shell, so
    /// nothing in the address can run as a command.
    /// </summary>
    public bool OpenLink(string url)
    {
        if (!Links.IsWebAddress(url))
        {
            return false;
        }
        var start = OpenerFor(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"The link could not be opened: {start.FileName} did not start ({e.Message}).");
            return false;
        }
    }

    public static ProcessStartInfo OpenerFor(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    public bool SetClipboard(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
