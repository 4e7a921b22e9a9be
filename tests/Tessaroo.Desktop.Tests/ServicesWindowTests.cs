using System.Globalization;
using System.Text.Json;
using Tessaroo.Desktop.Services;
using Tessaroo.Platform.Headless;
using Tessaroo.Services;

namespace Tessaroo.Desktop.Tests;

/// <summary>The services of the real program: the advertising network of the settings file, crash reports, the dependency check.</summary>
[Collection(RealProcesses.Name)]
public sealed class ServicesWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-services-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>A player who finished the tutorial and met the bomb in an earlier game; no rating prompt.</summary>
    private void BombIntroducedEarlier()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "isScore": 1, "audioPlay": 0, "playBgVC": 0, "guidanceBomb": 1 }""");
    }

    private string LocalAds(float videoLoadSeconds)
    {
        var path = In("settings.json");
        File.WriteAllText(path, $$"""
            { "storeLink": "https://example.com/t", "adAppKey": "0a1b2c3d",
              "ads": { "provider": "local", "videoLoadSeconds": {{videoLoadSeconds.ToString(CultureInfo.InvariantCulture)}}, "capped": [] } }
            """);
        return path;
    }

    private static JsonElement Booster(JsonElement game, string name) =>
        game.GetProperty("boosters").EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);

    [WindowFact]
    public void With_the_local_network_a_booster_met_in_an_earlier_game_is_enabled_once_its_video_has_loaded()
    {
        BombIntroducedEarlier();

        // Before the video: the bomb is shown, locked, for as long as the network takes.
        using (var waiting = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--settings", LocalAds(600)]))
        {
            var game = waiting.WaitFrames(60).GetProperty("game");
            Assert.True(Booster(game, "bomb").GetProperty("shown").GetBoolean(), game.ToString());
            Assert.False(Booster(game, "bomb").GetProperty("enabled").GetBoolean(), game.ToString());
            waiting.Screenshot(In("before.png"));
            Assert.True(waiting.Stop().ExitCode == 0);
        }

        using var loaded = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--settings", LocalAds(1)]);
        var enabled = loaded.WaitForGame("the bomb enabled by the loaded video", g => Booster(g, "bomb").GetProperty("enabled").GetBoolean());
        Assert.False(Booster(enabled, "refresh").GetProperty("shown").GetBoolean());
        loaded.Screenshot(In("after.png"));
        var run = loaded.Stop();
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("frame", "the frame loop")]
    [InlineData("worker", "a worker thread")]
    public void An_unexpected_failure_writes_one_crash_report_names_it_in_one_line_and_exits_non_zero(string where, string thread)
    {
        BombIntroducedEarlier();

        using var window = WindowRun.Start(270, 480, ["--frames", "100000", "--data-dir", In("data"), "--test-crash", where], control: false);
        var run = window.WaitForExit();

        Assert.True(run.ExitCode == CrashReporter.ExitCode, run.ToString());
        var report = Assert.Single(Directory.GetFiles(In("data/crashes")));
        var line = Assert.Single(run.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(report, line);
        var text = File.ReadAllText(report);
        Assert.Matches(@"(?m)^Time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", text);
        Assert.Matches(@"(?m)^Version: \d+\.\d+", text);
        Assert.Matches(@"(?m)^System: \S+", text);
        Assert.Contains($"Thread: {thread}", text);
        Assert.Contains($"InvalidOperationException: A test failure on {thread}", text);
        Assert.Matches(@"(?m)^\s+at Tessaroo\.", text);
        // The preferences written before are all still there.
        using var prefs = JsonDocument.Parse(File.ReadAllText(In("data/prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("guidanceBomb").GetInt32());
    }

    [WindowFact]
    public void A_data_folder_where_no_crash_report_can_be_written_is_two_error_lines_and_the_game_plays_on()
    {
        BombIntroducedEarlier();
        // A plain file where the crash folder would be: nothing can be made below it.
        File.WriteAllText(In("data/crashes"), "");

        using var window = WindowRun.Start(270, 480, ["--data-dir", In("data")]);
        window.WaitForGame("a dealt tray", g => g.GetProperty("tray").GetArrayLength() == 3);
        var run = window.Stop();

        Assert.True(run.ExitCode == 0, run.ToString());
        var errors = run.StderrLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.Equal("error: " + ServiceStartup.NotResolved + "DataFolderNotWritable", l));
    }
}

public sealed class CrashReporterTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-crash-");

    public void Dispose() => dir.Delete(recursive: true);

    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("broken on purpose");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void Once_started_a_crash_is_one_report_file_and_one_line_a_second_crash_adds_nothing()
    {
        var log = new MemoryLog();
        var crashes = new CrashReporter(dir.FullName, log);
        crashes.Start();

        Assert.Equal(CrashReporter.ExitCode, crashes.Report(Thrown(), "the frame loop"));
        Assert.Equal(CrashReporter.ExitCode, crashes.Report(Thrown(), "the frame loop"));

        var file = Assert.Single(Directory.GetFiles(crashes.Folder!));
        Assert.Contains(file, Assert.Single(log.ErrorLines));
        var text = File.ReadAllText(file);
        Assert.Contains("broken on purpose", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Empty(Directory.GetFiles(crashes.Folder!, "*.tmp-*"));
    }

    [Fact]
    public void Before_reporting_has_started_a_crash_is_only_logged_with_its_stack()
    {
        var log = new MemoryLog();
        var crashes = new CrashReporter(dir.FullName, log);

        crashes.Report(Thrown(), "a worker thread");

        Assert.False(Directory.Exists(crashes.Folder));
        Assert.Contains(nameof(Thrown), Assert.Single(log.ErrorLines));
    }

    [Fact]
    public void Reports_of_the_same_moment_get_names_of_their_own()
    {
        var at = new FixedClock(new DateTimeOffset(2026, 12, 23, 17, 0, 0, TimeSpan.Zero));
        for (var i = 0; i < 3; i++)
        {
            var crashes = new CrashReporter(dir.FullName, new MemoryLog(), at);
            crashes.Start();
            crashes.Report(Thrown(), "the frame loop");
        }
        Assert.Equal(["crash-20261223-170000-000-2.txt", "crash-20261223-170000-000-3.txt", "crash-20261223-170000-000.txt"],
            Directory.GetFiles(Path.Combine(dir.FullName, CrashReporter.FolderName)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("ok", DependencyStatus.Available)]
    [InlineData("no settings", DependencyStatus.SettingsFileUnreadable)]
    [InlineData("crash folder blocked", DependencyStatus.DataFolderNotWritable)]
    [InlineData("no data folder", DependencyStatus.NoDataFolder)]
    public void The_dependency_check_names_what_is_missing(string setUp, DependencyStatus status)
    {
        var settings = Path.Combine(dir.FullName, "settings.json");
        if (setUp != "no settings")
        {
            File.WriteAllText(settings, "{}");
        }
        var data = Path.Combine(dir.FullName, "data");
        Directory.CreateDirectory(data);
        if (setUp == "crash folder blocked")
        {
            File.WriteAllText(Path.Combine(data, CrashReporter.FolderName), "");
        }
        var crashes = new CrashReporter(setUp == "no data folder" ? null : data, new MemoryLog());
        var platform = new DesktopServicePlatform(settings, crashes);

        // The test's thread waits here, so the completion cannot borrow it.
        var testThread = Environment.CurrentManagedThreadId;
        using var done = new ManualResetEventSlim();
        (DependencyStatus, int) result = default;
        platform.CheckDependencies(s =>
        {
            result = (s, Environment.CurrentManagedThreadId);
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the check never completed");
        var (found, thread) = result;

        Assert.Equal(status, found);
        Assert.NotEqual(testThread, thread);
        if (status == DependencyStatus.Available)
        {
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(data, CrashReporter.FolderName)));
            Assert.False(crashes.Started);
            platform.StartCrashReporting();
            Assert.True(crashes.Started);
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
