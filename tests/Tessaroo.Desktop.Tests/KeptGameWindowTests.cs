using System.Numerics;
using System.Text.Json;
using Tessaroo.Design;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// A game kept across runs of the real program: a piece placed with the mouse in a real window, the program
/// killed once the game file on the disk shows the placement, and the next start laying the same game out.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed class KeptGameWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-kept-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private string SavedGame => In("data/game.json");

    /// <summary>The saved game as it is on the disk now; null while there is none.</summary>
    private JsonElement? OnDisk()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(SavedGame));
            return doc.RootElement.Clone();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private JsonElement WaitForDisk(string what, Func<JsonElement, bool> test)
    {
        var until = DateTime.UtcNow + WindowRun.Patience;
        while (DateTime.UtcNow < until)
        {
            if (OnDisk() is { } saved && test(saved))
            {
                return saved;
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"{what}: the saved game never showed it; last {OnDisk()}");
        return default;
    }

    /// <summary>A player past the tutorial, two rows one cell short of full, an upright pair of squares in the tray.</summary>
    private void PairOverTwoGaps()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/prefs.json"), """{ "isFirst": 1, "isGuidance": 1, "isScore": 1, "audioPlay": 0, "playBgVC": 0 }""");
        var cells = new List<object>();
        foreach (var r in new[] { 3, 4 })
        {
            for (var c = 0; c < 9; c++)
            {
                if (c != 4)
                {
                    cells.Add(new { row = r, column = c, colour = (r + c) % 6 });
                }
            }
        }
        cells.Add(new { row = 8, column = 0, colour = 2 });
        File.WriteAllText(In("start.json"), JsonSerializer.Serialize(new { score = 560, board = cells, tray = new[] { new { type = 5, colour = 3 } } }));
    }

    /// <summary>Drops the pair into both gaps: two rows clear.</summary>
    private static void DropThePair(WindowRun run)
    {
        run.WaitForGame("the start state laid out", g => g.GetProperty("score").GetInt32() == 560);
        run.DragPiece(new Vector2(Layout.Centre.X, Layout.TrayY), DesignScreen.CellCentre(3, 4));
    }

    [WindowFact]
    public void The_close_button_saves_the_game_as_it_stands_the_counting_score_too()
    {
        PairOverTwoGaps();
        using var run = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--start-state", In("start.json"), "--dump-state", In("dump.json")]);
        DropThePair(run);
        // Saved with the placement while the score on screen had only begun to count up to it.
        WaitForDisk("the placement", g => g.GetProperty("placements").GetInt32() == 1);
        CloseButton.Press(run.Display, run.WindowId);
        var stopped = run.WaitForExit();
        Assert.True(stopped.ExitCode == 0, stopped.ToString());

        var atExit = JsonDocument.Parse(File.ReadAllText(In("dump.json"))).RootElement;
        var saved = OnDisk()!.Value;
        Assert.Equal(740, saved.GetProperty("score").GetInt32());
        Assert.Equal(atExit.GetProperty("shownScore").GetInt32(), saved.GetProperty("shownScore").GetInt32());
    }

    [WindowFact]
    public void A_game_killed_after_a_placement_starts_again_as_it_was()
    {
        PairOverTwoGaps();

        JsonElement saved;
        using (var run = WindowRun.Start(540, 960, ["--data-dir", In("data"), "--start-state", In("start.json")]))
        {
            DropThePair(run);
            saved = WaitForDisk("the placement", g => g.GetProperty("placements").GetInt32() == 1);
            var killed = run.Kill();
            Assert.True(killed.ExitCode != 0, killed.ToString());
        }

        using var again = WindowRun.Start(540, 960, ["--data-dir", In("data")]);
        var game = again.Game();
        foreach (var name in new[] { "score", "placements", "board", "tray", "charges", "bestBefore" })
        {
            Assert.True(JsonElement.DeepEquals(saved.GetProperty(name), game.GetProperty(name)), $"{name}: saved {saved.GetProperty(name)}, laid out {game.GetProperty(name)}");
        }
        // The pair filled both gaps: two rows cleared, the square of row 8 left; a new deal of three.
        Assert.Equal(560 + 180, game.GetProperty("score").GetInt32());
        Assert.Equal(1, game.GetProperty("board").GetArrayLength());
        Assert.Equal(3, game.GetProperty("tray").GetArrayLength());
        var stopped = again.Stop();
        Assert.True(stopped.ExitCode == 0, stopped.ToString());
        Assert.DoesNotContain(stopped.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
