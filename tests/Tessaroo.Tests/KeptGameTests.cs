using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Diagnostics;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

/// <summary>
/// A game kept in the data folder: each run here is a program start with the same folder and store, as a
/// player who closed the window and opened it again.
/// </summary>
public sealed class KeptGameTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaroo-kept-").FullName;
    private readonly IPreferenceStore prefs = new PreferenceStore(new MemoryLog());
    private readonly List<SavedGame> files = [];

    private string SavePath => Path.Combine(dir, SavedGame.FileName);

    public void Dispose()
    {
        foreach (var f in files)
        {
            f.Dispose();
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The program started: a new engine on the same store and data folder, its first screen loaded.</summary>
    private GameHarness Start(bool tutorialDone = true, int seed = 7, bool settle = true)
    {
        var game = new GameHarness(tutorialDone, seed, store: prefs, services: e =>
        {
            var file = new SavedGame(SavePath, e.Log);
            files.Add(file);
            e.SetService(file);
        });
        if (settle)
        {
            game.Settle();
        }
        return game;
    }

    /// <summary>The window closed: the game saved as it stands, and on the disk.</summary>
    private static void Close(GameHarness game) => GameKeeper.SaveOnClose(game.Host.Engine);

    private void Flush() => Assert.True(files[^1].Flush());

    /// <summary>The state dump without what differs between any two runs of the same game.</summary>
    private static JsonElement Dump(GameHarness game)
    {
        using var doc = JsonDocument.Parse(StateDump.ToJson(game.Host.Engine));
        return doc.RootElement.Clone();
    }

    private static string Field(JsonElement dump, string name) => dump.GetProperty(name).GetRawText();

    [Fact]
    public void A_closed_game_starts_again_exactly_as_it_was_and_plays_on()
    {
        var game = Start();
        game.FillRow(4, except: [0]);
        game.Board.chestCtr.toBomb.canClickNum = 1;
        var pieces = game.GiveTray(0, 2, 7);
        game.DragPieceTo(pieces[1], 4, 0);
        // Then a placement that clears nothing, so undo is possible.
        game.DragPieceTo(pieces[0], 8, 0);
        // The counter still on its way up to a bigger score.
        game.Board.souce = 500;
        game.Board.textSouce.addToText(500);
        game.RunFrames(3);
        var shown = game.Board.textSouce.nowSouce;
        Assert.InRange(shown, 91, 490);
        Assert.True(game.Board.canBack);
        Close(game);
        var before = Dump(game);

        var again = Start(settle: false);
        var after = Dump(again);
        foreach (var name in new[] { "score", "placements", "board", "tray", "undo", "charges", "bestBefore" })
        {
            Assert.Equal(Field(before, name), Field(after, name));
        }
        // The shown score goes on counting from where it stood (one frame has passed).
        Assert.Equal(shown + 10, again.Board.textSouce.nowSouce);
        Assert.True(again.Board.chestCtr.toBomb.canClick);

        // And it plays on: the undo takes back the last placement.
        again.Settle();
        again.Board.RewardedAd();
        again.RunFrames(1);
        Assert.False(again.Board.IsOccupied(8, 0));
        Assert.Equal([7, 0], again.Tray.list.Select(p => p.type));
    }

    [Fact]
    public void Every_change_is_saved_without_a_close()
    {
        var game = Start();
        Flush();
        var dealt = File.ReadAllText(SavePath);
        var piece = game.Tray.list[0];
        game.DragPieceTo(piece, 0, 0);
        Flush();
        using var placed = JsonDocument.Parse(File.ReadAllText(SavePath));
        Assert.NotEqual(dealt, File.ReadAllText(SavePath));
        Assert.Equal(1, placed.RootElement.GetProperty("placements").GetInt32());
        Assert.Equal(2, placed.RootElement.GetProperty("tray").GetArrayLength());

        // Killed here: nothing was closed, and the next start has the placement.
        var board = Field(Dump(game), "board");
        var again = Start();
        Assert.Equal(1, again.Board.playsetNum);
        Assert.Equal(2, again.Tray.list.Count);
        Assert.Equal(board, Field(Dump(again), "board"));
    }

    [Fact]
    public void A_game_that_ended_on_the_revive_offer_comes_back_as_its_end()
    {
        var game = Start();
        EndOfGame.FillAllButHoles(game);
        game.Board.souce = 1230;
        EndOfGame.NextDealIsThreeBigSquares(game);
        game.Tray.replySquare();
        game.RunFrames(2);
        Assert.True(game.Board._PanelReviveCtr.GameObject.ActiveSelf);
        Close(game);

        var again = Start();
        Assert.True(again.Board._PanelReviveCtr.GameObject.ActiveSelf);
        Assert.Equal(1230, again.Board.souce);
        Assert.Equal(81 - 18, again.Occupied().Count);
        Assert.All(again.Tray.list, p => Assert.False(p.canSet));
    }

    [Fact]
    public void A_finished_game_is_not_kept_and_the_next_start_is_a_new_game()
    {
        var game = Start();
        game.DragPieceTo(game.Tray.list[0], 0, 0);
        Flush();
        Assert.True(File.Exists(SavePath));
        game.Board.ShowGameOverAD();
        game.RunFrames(1);
        Close(game);
        Assert.False(File.Exists(SavePath));

        var again = Start();
        Assert.Empty(again.Occupied());
        Assert.Equal(0, again.Board.playsetNum);
        Assert.Equal(3, again.Tray.list.Count);
    }

    [Fact]
    public void A_new_game_within_the_run_does_not_bring_the_old_one_back()
    {
        var game = Start();
        game.DragPieceTo(game.Tray.list[0], 0, 0);
        Flush();
        game.Board.ReplayGame();
        game.RunFrames(2);
        Assert.Empty(game.Occupied());
        Close(game);

        var again = Start();
        Assert.Empty(again.Occupied());
        Assert.Equal(0, again.Board.playsetNum);
    }

    [Fact]
    public void The_tutorial_is_not_kept()
    {
        var game = Start(tutorialDone: false);
        Assert.True(game.Board.isGuidance);
        game.RunFrames(10);
        Close(game);
        Assert.False(File.Exists(SavePath));
    }

    public static TheoryData<string, string> Unusable => new()
    {
        { "not JSON", "{\"format\": \"tessaroo-game\", \"version\": 1, \"score\"" },
        { "another program's file", "{\"windowWidth\": 540}" },
        { "a later version", "{\"format\": \"tessaroo-game\", \"version\": 2, \"tray\": [{\"type\": 1}]}" },
        { "a cell off the board", "{\"format\": \"tessaroo-game\", \"version\": 1, \"board\": [{\"row\": 9, \"column\": 0}], \"tray\": [{\"type\": 1}]}" },
        { "no tray", "{\"format\": \"tessaroo-game\", \"version\": 1, \"score\": 40}" },
        { "a score that is not a number", "{\"format\": \"tessaroo-game\", \"version\": 1, \"score\": \"lots\", \"tray\": [{\"type\": 1}]}" },
        { "a broken undo", "{\"format\": \"tessaroo-game\", \"version\": 1, \"tray\": [{\"type\": 1}], \"undo\": {\"type\": 1, \"row\": 0, \"column\": 0, \"filled\": [\"##\", \"#\"]}}" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_is_named_in_one_line_kept_aside_and_a_new_game_starts(string what, string content)
    {
        File.WriteAllText(SavePath, content);
        var game = Start();

        var line = Assert.Single(game.Host.Log.ErrorLines);
        Assert.Contains(SavePath, line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(dir, SavedGame.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(Empty(game), what);
        // The new game is kept in its place.
        Flush();
        using var kept = JsonDocument.Parse(File.ReadAllText(SavePath));
        Assert.Equal(GameSnapshot.FormatName, kept.RootElement.GetProperty("format").GetString());
    }

    private static bool Empty(GameHarness game) =>
        game.Occupied().Count == 0 && game.Board.souce == 0 && game.Tray.list.Count == 3;

    [Fact]
    public void The_best_score_the_game_started_from_is_kept_with_it()
    {
        prefs.SetInt(PrefKeys.maxSocre, 500);
        var game = Start();
        Assert.Equal(500, GameKeeper.instance.bestBefore);
        // Past the old best during play: the store's best follows the score at once.
        game.FillRow(4, except: [0]);
        game.Board.souce = 480;
        var pieces = game.GiveTray(2);
        game.DragPieceTo(pieces[0], 4, 0);
        Assert.Equal(570, prefs.GetInt(PrefKeys.maxSocre));
        Close(game);

        Start();
        Assert.Equal(500, GameKeeper.instance.bestBefore);
    }

    [Fact]
    public void A_booster_introduction_cut_short_is_begun_again_and_hands_its_booster_over()
    {
        var game = Start();
        // The seventh placement opens the chest for the refresh booster.
        game.Board.playsetNum = 6;
        game.DragPieceTo(game.Tray.list[0], 0, 0);
        Assert.True(game.Board.chestCtr.GameObject.ActiveSelf);
        Close(game);

        var again = Start(settle: false);
        var chest = again.Board.chestCtr;
        Assert.True(chest.GameObject.ActiveSelf);
        Assert.True(again.Host.StepUntil(() => !chest.GameObject.ActiveSelf, 600));
        Assert.Equal(1, prefs.GetInt(PrefKeys.guidanceRefresh));
        Assert.Equal(1, chest.toRefresh.canClickNum);
        Assert.True(chest.toRefresh.GameObject.ActiveSelf);

        // Handed over, the charge is kept too.
        Close(again);
        Assert.Equal(1, Start().Board.chestCtr.toRefresh.canClickNum);
    }
}
