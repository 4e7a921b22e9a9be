/*
 * Runs the real program against temporary data folders to check that one game at a time owns a
 * folder and that no folder is made from a relative path. The owner is first this test process,
 * holding DataFolderLock itself, and then a real game window. In both cases the second game must
 * fail with one line and leave the saved data alone. The last test gives only relative home and
 * XDG paths and looks for stray folders in the working directory.
 */
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Tests;

/// <summary>Who owns the data folder, and where it is when the environment gives none.</summary>
[Collection(RealProcesses.Name)]
public sealed class DataFolderTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-data-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>
    /// The 5090 is a marker: the window test looks for it in the file once both games have ended.
    /// </summary>
    private const string Played = """{ "isFirst": 1, "isGuidance": 1, "audioPlay": 2, "playBgVC": 0, "maxSocre": 5090 }""";

    /// <summary>Every entry of the folder with its size and time of change, to show that nothing was written.</summary>
    private static string Snapshot(string folder) => string.Join('\n',
        new DirectoryInfo(folder).GetFileSystemInfos("*", SearchOption.AllDirectories).OrderBy(f => f.FullName, StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f.FullName)} {(f as FileInfo)?.Length} {f.LastWriteTimeUtc.Ticks}"));

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_in_one_line_and_writes_nothing()
    {
        var data = In("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Played);
        // This test's own process plays the running game.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var running, out _));
        using (running)
        {
            // Taken with the lock already held, so anything that taking it left in the folder is
            // in both snapshots.
            var before = Snapshot(data);

            // There is no display, yet the one line must be about the running game, so ownership
            // is settled before a display is needed.
            var second = RealProgram.Run(["--data-dir", data, "--frames", "30"], NoDisplay);

            Assert.NotEqual(0, second.ExitCode);
            var line = Assert.Single(second.StderrLines);
            Assert.Contains("already running", line, StringComparison.Ordinal);
            Assert.Contains(data, line, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(data));
        }
    }

    [WindowFact]
    public void While_one_game_window_is_open_a_second_game_on_its_folder_is_refused()
    {
        var data = In("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Played);
        using var first = WindowRun.Start(270, 480, ["--data-dir", data]);
        // The first game owns the folder from before its window shows; the second is started while it runs.
        first.WaitFrames(1);

        // The second game gets the first one's working display, so only the folder in use can stop
        // it.
        var second = RealProgram.Run(["--data-dir", data, "--frames", "30", "--window", "270x480"], new Dictionary<string, string?> { ["DISPLAY"] = first.Display });

        // The first game is ended before the file is read, so whatever it saves on closing is
        // covered by the check as well.
        Assert.True(first.Stop().ExitCode == 0, first.Output);
        Assert.NotEqual(0, second.ExitCode);
        var line = Assert.Single(second.StderrLines);
        Assert.Contains("already running", line, StringComparison.Ordinal);
        Assert.Contains("5090", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_absolute_home_or_xdg_folder_the_game_says_so_and_keeps_nothing_on_disk()
    {
        // The random part keeps a folder already in the working directory from being mistaken for
        // one the game made.
        var home = "relative-home-" + Guid.NewGuid().ToString("N");

        var run = RealProgram.Run(["--frames", "1"], new Dictionary<string, string?>(NoDisplay) { ["HOME"] = home, ["XDG_DATA_HOME"] = "also/relative" });

        // Other error lines are allowed here, because this run has no display either.
        Assert.Contains(run.StderrLines, l => l.Contains("no data folder", StringComparison.OrdinalIgnoreCase) && l.Contains("in memory", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, home)), "a data folder was made under the working directory");
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "also")), "a data folder was made under the working directory");
    }
}
