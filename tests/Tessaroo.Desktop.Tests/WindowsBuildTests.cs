using System.Diagnostics;
using System.Text.Json;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The Windows build, published as the README says and started for real under Wine on a virtual screen: it
/// answers, draws its first screen with a real font as the Linux build does, keeps its files in Windows's own
/// folders, and sees a click whose press and release come in one frame.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed class WindowsBuildTests(WindowsBuild build) : IClassFixture<WindowsBuild>
{
    // Where the text of the first screen is, in a 540 x 960 window: the best score, the score, the hint's two lines.
    private static readonly (string What, int X, int Y, int Width, int Height)[] Texts =
    [
        ("the best score", 200, 25, 140, 40),
        ("the score", 220, 85, 100, 70),
        ("the hint", 40, 825, 460, 80),
    ];

    [WineFact]
    public void The_Windows_build_answers_its_version_as_the_Linux_build_does()
    {
        var run = build.Wine(null, ["--version"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The same version; the commit after it is the one each was built at.
        var linux = RealProgram.Run(["--version"]).Stdout.Trim();
        Assert.Matches(@"^[0-9.]+\+[0-9a-f]{40}$", run.Stdout.Trim());
        Assert.Equal(linux.Split('+')[0], run.Stdout.Trim().Split('+')[0]);
    }

    [WineFact]
    public void The_Windows_build_draws_the_first_screen_with_a_real_font_and_keeps_its_files_in_the_Windows_folders()
    {
        var shots = Directory.CreateTempSubdirectory("tessaroo-wine-shots-").FullName;
        string[] args = ["--window", "540x960", "--frames", "60", "--seed", "5"];
        using var screen = VirtualScreen.Start();

        var wine = build.Wine(screen.Display, [.. args, "--screenshot", WindowsBuild.OnDriveZ(Path.Combine(shots, "windows.png"))]);
        var linux = RealProgram.Tool(RealProgram.Dotnet, [RealProgram.Dll, .. args, "--data-dir", Path.Combine(shots, "data"), "--screenshot", Path.Combine(shots, "linux.png")],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });

        Assert.True(wine.ExitCode == 0, wine.ToString());
        Assert.True(linux.ExitCode == 0, linux.ToString());
        Assert.DoesNotContain("built-in font", wine.Stderr, StringComparison.Ordinal);
        var windowsShot = Screenshot.Load(Path.Combine(shots, "windows.png"));
        var linuxShot = Screenshot.Load(Path.Combine(shots, "linux.png"));
        foreach (var (what, x, y, w, h) in Texts)
        {
            var (_, spread, _) = windowsShot.Stats(x, y, w, h);
            Assert.True(spread > 20, $"{what} is not drawn in the Windows build's first screen (brightness spread {spread:0.0})");
            var differing = Differing(windowsShot, linuxShot, x, y, w, h);
            Assert.True(differing <= w * h / 50, $"{what} differs from the Linux build's in {differing} of {w * h} pixels");
        }
        foreach (var name in (string[])["windows.png", "linux.png"])
        {
            File.Copy(Path.Combine(shots, name), Path.Combine(AppContext.BaseDirectory, "first-screen-" + name), overwrite: true);
        }
        Directory.Delete(shots, recursive: true);

        var profile = build.Profile();
        Assert.True(File.Exists(Path.Combine(profile, "AppData", "Roaming", "Tessaroo", "prefs.json")), $"no prefs.json in %APPDATA%\\Tessaroo:\n{wine}");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(profile, "AppData", "Local", "Tessaroo", "cache")));
        Assert.False(Directory.Exists(Path.Combine(profile, ".local")), "the Linux folders were made in the Windows profile");
        Assert.False(Directory.Exists(Path.Combine(profile, ".cache")), "the Linux folders were made in the Windows profile");
    }

    [WineFact]
    public void A_fast_click_on_the_Windows_build_pauses_and_one_on_Resume_plays_on()
    {
        // Press and release reach the window in one frame: only the window's own messages, read as they come, see it.
        var data = Directory.CreateTempSubdirectory("tessaroo-wine-click-");
        File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "isScore": 1, "audioPlay": 0, "playBgVC": 0 }""");
        using (var window = WindowRun.StartUnderWine(build, 540, 960, ["--data-dir", WindowsBuild.OnDriveZ(data.FullName)]))
        {
            window.WaitForGame("the game at rest", g => !g.GetProperty("traySliding").GetBoolean());
            window.WaitFrames(30);
            AssertPlaying(window.State(), "before the click");

            window.FastClick(DesignScreen.Point("runGame/btn/pauseButton"));
            window.WaitForGame("the pause panel after a fast click on the pause button", g => g.GetProperty("paused").GetBoolean());
            // Opened by the click, not by the window losing its focus; the panel eases in before the next press.
            Assert.False(window.WaitFrames(30).GetProperty("appPaused").GetBoolean(), "the pause came from a lost focus");

            window.FastClick(DesignScreen.Point("runGame/pausePanel/card/resume"));
            window.WaitForGame("play again after a fast click on Resume", g => !g.GetProperty("paused").GetBoolean());
            // And it stays so: the tap was not read again (on the pause button's place it would pause once more).
            AssertPlaying(window.WaitFrames(30), "after Resume");
            Assert.True(window.Stop().ExitCode == 0, window.Output);
        }
        data.Delete(recursive: true);
    }

    [WineFact]
    public void The_Windows_build_lives_through_many_collections_of_its_garbage()
    {
        // Every answer leaves garbage; a few thousand in a row make the collector and the finalizers run many times.
        var data = Directory.CreateTempSubdirectory("tessaroo-wine-garbage-");
        using (var window = WindowRun.StartUnderWine(build, 540, 960, ["--data-dir", WindowsBuild.OnDriveZ(data.FullName)]))
        {
            var first = window.WaitFor("the first state", _ => true).GetProperty("frame").GetInt32();
            var last = window.States(5000).GetProperty("frame").GetInt32();
            Assert.True(last >= first, $"frame {last} after frame {first}");
            Assert.True(window.Stop().ExitCode == 0, window.Output);
        }
        data.Delete(recursive: true);
    }

    private static void AssertPlaying(JsonElement state, string when)
    {
        var game = state.GetProperty("game");
        Assert.False(game.GetProperty("paused").GetBoolean(), $"paused {when}: {state}");
        Assert.False(game.GetProperty("held").GetBoolean(), $"a piece held {when}: {state}");
        Assert.Equal(0, game.GetProperty("placements").GetInt32());
    }

    private static int Differing(Screenshot a, Screenshot b, int x0, int y0, int width, int height)
    {
        var differing = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 40)
                {
                    differing++;
                }
            }
        }
        return differing;
    }
}

/// <summary>
/// The Windows build published once for the test run (it takes the better part of a minute), and a Wine prefix of
/// the run's own to start it in: Wine's own C: drive with a Windows user profile, made at the first start.
/// </summary>
public sealed class WindowsBuild : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tessaroo-windows-build-");
    private readonly Lazy<string> program;
    private int runs;

    public WindowsBuild() => program = new(Publish);

    private string Prefix => Path.Combine(folder.FullName, "prefix");

    /// <summary>Why the Windows build cannot be started here, or null when it can.</summary>
    public static string? Missing =>
        RealProgram.OnPath("wine") ? null : "Wine is not installed (apt-get install wine wine64); .ci/run installs it";

    /// <summary>A path of this machine as Windows programs under Wine see it: on their Z: drive.</summary>
    public static string OnDriveZ(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>Runs the Windows build under Wine with these options, on <paramref name="display"/> (none: no screen).</summary>
    internal RunResult Wine(string? display, IEnumerable<string> args)
    {
        // Wine's own servers, started by the first program of a prefix, outlive it and keep what it was given as its
        // output: written to files, nothing waits for them to close it.
        var log = Path.Combine(folder.FullName, $"run-{Interlocked.Increment(ref runs)}");
        var start = new ProcessStartInfo("sh") { UseShellExecute = false };
        foreach (var a in (string[])["-c", "exec wine \"$@\" </dev/null >\"$0.out\" 2>\"$0.err\"", log, program.Value, .. args])
        {
            start.ArgumentList.Add(a);
        }
        InPrefix(start);
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        using var wine = Process.Start(start)!;
        if (!wine.WaitForExit(WindowRun.Patience))
        {
            wine.Kill(entireProcessTree: true);
            wine.WaitForExit();
            Assert.Fail($"the Windows build did not end within {WindowRun.Patience.TotalSeconds} s:\n{File.ReadAllText(log + ".err")}");
        }
        return new RunResult(wine.ExitCode, File.ReadAllText(log + ".out"), File.ReadAllText(log + ".err"));
    }

    /// <summary>
    /// How to start the Windows build under Wine, for a caller that reads its output as it comes: the options and
    /// the display are the caller's. The services the prefix's programs start hold the error output open for a
    /// few seconds after the program ends, until they end themselves.
    /// </summary>
    internal ProcessStartInfo StartInfo()
    {
        var start = new ProcessStartInfo("wine") { ArgumentList = { program.Value } };
        InPrefix(start);
        return start;
    }

    private void InPrefix(ProcessStartInfo start)
    {
        start.Environment["WINEPREFIX"] = Prefix;
        start.Environment["WINEDEBUG"] = "-all";
        // Wine's web browser stand-in is neither needed nor installed (no prompt for it), nor its debugger.
        start.Environment["WINEDLLOVERRIDES"] = "mshtml,winedbg.exe=d";
    }

    /// <summary>The Windows user profile folder Wine made (C:\users\NAME), as a path of this machine.</summary>
    public string Profile() =>
        Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");

    private string Publish()
    {
        var output = Path.Combine(folder.FullName, "win-x64");
        var project = Path.Combine(Path.GetDirectoryName(RealProgram.Dll)!, "..", "..", "..");
        var run = RealProgram.Tool(RealProgram.Dotnet, ["publish", Path.GetFullPath(project), "-c", "Release", "-r", "win-x64", "--self-contained", "-o", output, "-nologo"], null);
        Assert.True(run.ExitCode == 0, $"dotnet publish for win-x64 failed: {run}");
        return Path.Combine(output, "Tessaroo.Desktop.exe");
    }

    public void Dispose()
    {
        if (Directory.Exists(Prefix))
        {
            // Wine's server for the prefix stays a few seconds after its last program: asked to end now.
            using var server = Process.Start(new ProcessStartInfo("wineserver", "-k") { UseShellExecute = false, Environment = { ["WINEPREFIX"] = Prefix } });
            server?.WaitForExit(10_000);
        }
        folder.Delete(recursive: true);
    }
}

/// <summary>A fact that needs Wine and a real window: skipped, saying why, where either is missing.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if ((Xvfb.Missing ?? WindowsBuild.Missing) is { } missing)
        {
            Skip = missing;
        }
    }
}
