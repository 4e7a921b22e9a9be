using System.Numerics;
using System.Text.Json;
using Tessaroo.Desktop.Services;
using Tessaroo.Design;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// Recordings in the real program: a session played with the mouse and recorded with --record, played back with
/// --replay; a crash after some play, its report played back. Each ends in the board and score the game had.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-replay-test-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>The left of two pieces in the tray: they sit half a slot either side of its middle.</summary>
    private static readonly Vector2 LeftOfTwo = new(Layout.Centre.X - Layout.TraySlot / 2, Layout.TrayY);
    private static readonly Vector2 TrayMiddle = new(Layout.Centre.X, Layout.TrayY);

    /// <summary>A player past the tutorial; row 0 full but for five cells, and three bars of five in the tray.</summary>
    private string[] ThreeSquaresShortOfARow()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "isScore": 1, "audioPlay": 0, "playBgVC": 0 }""");
        File.WriteAllText(In("start.json"), JsonSerializer.Serialize(new
        {
            score = 40,
            placements = 1,
            board = Enumerable.Range(5, 4).Select(c => new { row = 0, column = c, colour = 2 }).ToArray(),
            tray = new[] { new { type = 0, colour = 1 }, new { type = 0, colour = 3 }, new { type = 0, colour = 4 } },
        }));
        return ["--data-dir", In("data"), "--start-state", In("start.json")];
    }

    /// <summary>The board and score of a state: what a replay must end in.</summary>
    private static string BoardAndScore(JsonElement game) => $"{game.GetProperty("board")} score {game.GetProperty("score")}";

    [WindowFact]
    public void A_session_played_with_the_mouse_and_recorded_replays_to_the_same_board_and_score()
    {
        using var run = WindowRun.Start(540, 960, [.. ThreeSquaresShortOfARow(), "--record", In("session.recording")]);
        run.WaitForGame("the start state laid out", g => g.GetProperty("score").GetInt32() == 40);
        // The middle bar completes row 0; the left one is let go between the tray and the board, and goes back;
        // then it is placed on row 4.
        run.DragPiece(TrayMiddle, DesignScreen.CellCentre(0, 0));
        run.WaitForGame("row 0 cleared", g => g.GetProperty("placements").GetInt32() == 2 && !g.GetProperty("traySliding").GetBoolean());
        run.DragPiece(LeftOfTwo, new Vector2(Layout.Centre.X, (Layout.TrayY + DesignScreen.CellCentre(8, 0).Y) / 2));
        Assert.Equal(2, run.WaitForGame("the piece back in the tray", g => !g.GetProperty("held").GetBoolean()).GetProperty("placements").GetInt32());
        run.DragPiece(LeftOfTwo, DesignScreen.CellCentre(4, 2));
        var played = run.WaitForGame("the third placement", g => g.GetProperty("placements").GetInt32() == 3);
        run.Stop();
        Assert.Contains("\"row\":4", BoardAndScore(played), StringComparison.Ordinal);
        Assert.True(played.GetProperty("score").GetInt32() > 40, played.ToString());

        using var replay = WindowRun.Start(540, 960, ["--replay", In("session.recording")]);
        var replayed = replay.WaitForGame("the recorded game's board and score", g => BoardAndScore(g) == BoardAndScore(played));
        Assert.Equal(3, replayed.GetProperty("placements").GetInt32());
        Assert.Contains(replay.Stop().StderrLines, l => l.Contains("The recording has been played to its end", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_crash_after_some_play_leaves_a_report_that_replays_to_the_board_the_game_had()
    {
        using var run = WindowRun.Start(540, 960, [.. ThreeSquaresShortOfARow(), "--autoplay", "--test-crash", "frame"]);
        run.WaitForGame("some play", g => g.GetProperty("placements").GetInt32() >= 3);
        run.Hold();
        var stopped = run.Game();
        run.Crash();
        var exit = run.WaitForExit();
        Assert.True(exit.ExitCode == CrashReporter.ExitCode, exit.ToString());
        var report = Assert.Single(Directory.GetFiles(In("data/crashes")));

        using var replay = WindowRun.Start(540, 960, ["--replay", report]);
        replay.WaitForGame("the board the game had when it stopped", g => BoardAndScore(g) == BoardAndScore(stopped));
        replay.Stop();
    }

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void A_recording_cut_short_is_named_in_one_line_and_played_up_to_its_last_whole_command()
    {
        File.WriteAllText(In("cut.recording"), "tessaroo-recording 1 {\"seed\":1,\"files\":{}}\n41 0.65 select 0\n50 0.8 aim 2 2\n52 0.83 dro");
        var run = RealProgram.Run(["--replay", In("cut.recording")], NoDisplay);

        // Past the recording: it is the missing display that stops this run.
        Assert.Equal(2, run.StderrLines.Length);
        Assert.Contains($"The recording {In("cut.recording")} is played up to its last whole command: it is cut short in line 4, after its command 2.", run.StderrLines[0]);
        Assert.Contains("No display", run.StderrLines[1]);
    }

    [Fact]
    public void A_recording_carries_the_settings_but_never_the_advertising_key()
    {
        File.WriteAllText(In("settings.json"), "{ \"storeLink\": \"https://example.com/t\", \"adAppKey\" : \"0a1b2c3d\", \"ads\": { \"provider\": \"local\" } }");
        RealProgram.Run(["--record", In("session.recording"), "--data-dir", In("data"), "--settings", In("settings.json")], NoDisplay);

        var header = File.ReadAllLines(In("session.recording"))[0];
        Assert.DoesNotContain("0a1b2c3d", header, StringComparison.Ordinal);
        Assert.Contains("\\\"adAppKey\\\" : \\\"00000000\\\"", header, StringComparison.Ordinal);
        Assert.Contains("example.com", header, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_one_line_and_exit_code_1()
    {
        Directory.CreateDirectory(In("a folder"));
        var run = RealProgram.Run(["--record", In("a folder"), "--data-dir", In("data")], NoDisplay);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.StartsWith($"error: The recording {In("a folder")} cannot be written", Assert.Single(run.StderrLines));
    }

    [Theory]
    [InlineData("not a recording", "{}\n", "cannot be played: it is not a recording")]
    [InlineData("another version", "tessaroo-recording 9 {\"seed\":1,\"files\":{}}\n", "cannot be played: it is a recording of version 9")]
    public void A_file_that_is_not_a_playable_recording_is_one_line_and_exit_code_1(string what, string text, string said)
    {
        File.WriteAllText(In("file"), text);
        var run = RealProgram.Run(["--replay", In("file")]);
        Assert.True(run.ExitCode == 1, $"{what}: {run}");
        var line = Assert.Single(run.StderrLines);
        Assert.Contains(In("file"), line);
        Assert.Contains(said, line);
    }
}
