using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tessaroo.Desktop.Window;

namespace Tessaroo.Desktop.Tests;

/// <summary>What a run of the real program left behind.</summary>
internal sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
}

/// <summary>
/// Runs the program that `dotnet build` made (the test project references it, so it is built first), as a
/// player would start it: in a real window under Xvfb, driven by xdotool.
/// </summary>
internal static class RealProgram
{
    /// <summary>The virtual screen is larger than any window here: the pointer cannot reach outside it.</summary>
    public const string XvfbScreen = "-screen 0 1200x2000x24";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static string Dll { get; } = LocateDll();

    public static string Dotnet { get; } =
        Environment.ProcessPath is { } p && System.IO.Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    public static bool HasXvfb => OnPath("xvfb-run");

    public const string NoXvfb = "xvfb-run is not installed (apt-get install xvfb xauth xdotool); .ci/run installs it";

    /// <summary>Runs the program without a virtual screen, in the environment given.</summary>
    public static RunResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Dotnet);
        start.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return Execute(start, environment);
    }

    /// <summary>
    /// Runs the program in a window under xvfb-run. A <paramref name="driver"/> (bash lines) runs once the window
    /// is shown, with $WID set to its X window id; the run's exit code is the program's.
    /// </summary>
    public static RunResult RunInWindow(IEnumerable<string> args, string? driver = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var script = new StringBuilder();
        script.AppendLine("set -u");
        script.Append(Quote(Dotnet)).Append(' ').Append(Quote(Dll));
        foreach (var a in args)
        {
            script.Append(' ').Append(Quote(a));
        }
        script.AppendLine(" &");
        script.AppendLine("game=$!");
        if (driver is not null)
        {
            // --sync waits for the window to be mapped; the game draws from its first frame on.
            script.AppendLine("WID=$(timeout 60 xdotool search --sync --onlyvisible --name '^Tessaroo$' | head -n 1)");
            script.AppendLine("if [ -z \"$WID\" ]; then echo 'the window never appeared' >&2; kill $game; wait $game; exit 99; fi");
            script.AppendLine(driver);
        }
        script.AppendLine("wait $game");
        script.AppendLine("exit $?");

        var dir = Directory.CreateTempSubdirectory("tessaroo-run-");
        var path = System.IO.Path.Combine(dir.FullName, "run.sh");
        File.WriteAllText(path, script.ToString());
        try
        {
            var start = new ProcessStartInfo("xvfb-run");
            foreach (var a in new[] { "-a", "-s", XvfbScreen, "bash", path })
            {
                start.ArgumentList.Add(a);
            }
            return Execute(start, environment);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>xdotool lines that press at the first point, move through the rest, and release at the last.</summary>
    public static string Drag(params Vector2[] pixels)
    {
        var b = new StringBuilder();
        // The screen's opening moves (the tray sliding in) are over after a second.
        // Press and release in separate calls with time between: one call would fall into one frame.
        b.AppendLine("sleep 1");
        b.AppendLine($"xdotool mousemove --window $WID {Px(pixels[0])}; sleep 0.2");
        b.AppendLine("xdotool mousedown 1; sleep 0.3");
        for (var i = 1; i < pixels.Length; i++)
        {
            b.AppendLine($"xdotool mousemove --window $WID {Px(pixels[i])}; sleep 0.06");
        }
        b.AppendLine("sleep 0.2; xdotool mouseup 1");
        return b.ToString();
    }

    /// <summary>Points from <paramref name="from"/> to <paramref name="to"/> in <paramref name="steps"/> equal steps, in window pixels.</summary>
    public static Vector2[] Line(Letterbox box, Vector2 from, Vector2 to, int steps = 8)
    {
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            points[i] = box.ToPixel(Vector2.Lerp(from, to, i / (float)steps), 1f);
        }
        return points;
    }

    private static string Px(Vector2 p) => $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";

    public static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(System.IO.Path.Combine(dir, tool)));

    /// <summary>Runs a tool to completion and returns its output (for pactl, sox and the like).</summary>
    public static RunResult Tool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return Execute(start, null);
    }

    private static RunResult Execute(ProcessStartInfo start, IReadOnlyDictionary<string, string?>? environment)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null)
                {
                    start.Environment.Remove(k);
                }
                else
                {
                    start.Environment[k] = v;
                }
            }
        }
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{start.FileName} did not finish within {Timeout.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        return new RunResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string LocateDll()
    {
        var configuration = typeof(RealProgram).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Tessaroo.slnx")))
            {
                var dll = System.IO.Path.Combine(dir.FullName, "src", "Tessaroo.Desktop", "bin", configuration, "net10.0", "Tessaroo.Desktop.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }
                throw new FileNotFoundException($"The program was not built at {dll}; build the solution first.");
            }
        }
        throw new DirectoryNotFoundException("The repository root (Tessaroo.slnx) was not found above the test assembly.");
    }
}

/// <summary>A fact that needs a real window: skipped, saying why, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RealProgram.HasXvfb)
        {
            Skip = RealProgram.NoXvfb;
        }
    }
}

/// <summary>A theory that needs a real window: skipped, saying why, where xvfb-run is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RealProgram.HasXvfb)
        {
            Skip = RealProgram.NoXvfb;
        }
    }
}

/// <summary>Tests that start real processes, one at a time: virtual screens, the sound server and PATH are shared.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealProcesses
{
    public const string Name = "Real processes";
}
