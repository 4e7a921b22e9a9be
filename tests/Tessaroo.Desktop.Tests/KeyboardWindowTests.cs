using System.Numerics;
using System.Text.Json;

namespace Tessaroo.Desktop.Tests;

/// <summary>Keyboard play in the real program: keys from xdotool through the window's key queue to the game.</summary>
[Collection(RealProcesses.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-keys-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    [WindowFact]
    public void A_number_takes_a_piece_held_arrows_carry_it_and_enter_drops_it_where_it_clears()
    {
        // A player past the tutorial; the bottom row lacks its last three cells, a bar of three across in the tray.
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "isScore": 1, "audioPlay": 0, "playBgVC": 0 }""");
        var row = Enumerable.Range(0, 6).Select(c => new { row = 8, column = c, colour = c % 6 });
        File.WriteAllText(In("start.json"), JsonSerializer.Serialize(new { score = 0, board = row, tray = new[] { new { type = 8, colour = 2 }, new { type = 19, colour = 4 } } }));

        using var window = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--start-state", In("start.json"), "--dump-state", In("state.json")]);
        window.WaitForGame("the start state at rest", g => g.GetProperty("board").GetArrayLength() == 6 && !g.GetProperty("traySliding").GetBoolean());

        window.Key("1");
        // Taken and aimed at the middle of the board at once: row 4, the bar's box from column 3.
        window.WaitForGame("the bar aimed at the middle", g => AnchoredAt(g, 4, 3));

        // One press of each arrow, held: the repeats carry the bar to the bottom row and to the right edge.
        Hold(window, "Down", "the bar on the bottom row", g => AnchoredAt(g, 8, 3));
        Hold(window, "Right", "the bar at the right edge", g => AnchoredAt(g, 8, 6));

        window.Key("Return");
        var game = window.WaitForGame("the row cleared", g => g.GetProperty("score").GetInt32() == 90 && !g.GetProperty("held").GetBoolean());
        Assert.Equal(0, game.GetProperty("board").GetArrayLength());
        Assert.Single(game.GetProperty("tray").EnumerateArray());
        Assert.True(window.Stop().ExitCode == 0, window.Output);
    }

    [WindowFact]
    public void The_autoplay_plays_in_the_window_until_a_key_takes_over()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "isScore": 1, "audioPlay": 0, "playBgVC": 0 }""");

        using var window = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--autoplay", "--seed", "5"]);
        window.WaitForGame("three pieces placed by the autoplay", g => g.GetProperty("placements").GetInt32() >= 3);
        window.WaitForGame("a piece in the autoplay's hand", g => g.GetProperty("held").GetBoolean());

        window.Key("h");
        var game = window.WaitForGame("the piece back in the tray", g => !g.GetProperty("held").GetBoolean());
        var placed = game.GetProperty("placements").GetInt32();
        // Long enough for two more drops had the autoplay gone on.
        game = window.WaitFrames(300).GetProperty("game");
        Assert.Equal(placed, game.GetProperty("placements").GetInt32());
        Assert.False(game.GetProperty("held").GetBoolean());
        Assert.True(window.Stop().ExitCode == 0, window.Output);
    }

    /// <summary>Holds a key down until the game reports the state, then lets it go.</summary>
    private static void Hold(WindowRun window, string key, string what, Func<JsonElement, bool> test)
    {
        window.Xdotool("windowfocus", "--sync", window.WindowId);
        window.Xdotool("keydown", "--window", window.WindowId, key);
        try
        {
            window.WaitForGame(what, test);
        }
        finally
        {
            window.Xdotool("keyup", "--window", window.WindowId, key);
        }
    }

    private static bool AnchoredAt(JsonElement game, int row, int column)
    {
        if (!game.TryGetProperty("heldAnchor", out var anchor))
        {
            return false;
        }
        var cell = DesignScreen.CellCentre(row, column);
        return Vector2.Distance(new Vector2(anchor[0].GetSingle(), anchor[1].GetSingle()), cell) < 1f;
    }
}
