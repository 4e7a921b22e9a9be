using System.Text;
using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Commands;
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
    private GameHarness Start(bool tutorialDone = true, int seed = 7, bool settle = true, IPreferenceStore? store = null)
    {
        var game = new GameHarness(tutorialDone, seed, store: store ?? prefs, services: e =>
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
    public void Only_a_frame_that_changed_the_game_writes_it_and_the_score_counting_up_is_no_change()
    {
        var game = Start();
        game.Board.souce = 500;
        game.Board.textSouce.addToText(500);
        game.RunFrames(1);
        Flush();
        File.Delete(SavePath);
        game.RunFrames(30);
        Assert.True(game.Board.textSouce.Counting);
        Flush();
        Assert.False(File.Exists(SavePath));

        game.Board.chestCtr.toBomb.canClickNum = 1;
        game.RunFrames(1);
        Flush();
        using var saved = JsonDocument.Parse(File.ReadAllText(SavePath));
        Assert.Equal(1, saved.RootElement.GetProperty("charges").GetProperty("bomb").GetInt32());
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

    private const string Head = "{\"format\": \"tessaroo-game\", \"version\": 1, ";
    private const string Tray = "\"tray\": [{\"type\": 1}]";

    public static TheoryData<string, string> Unusable => new()
    {
        { "not JSON", Head + "\"score\"" },
        { "a damaged literal", Head + "\"tray\": [{\"type\": 1, \"canSet\": truE}],\n  \"charges\": {\n    \"undo\": 0\n  }\n}" },
        { "another program's file", "{\"windowWidth\": 540}" },
        { "a later version", "{\"format\": \"tessaroo-game\", \"version\": 2, " + Tray + "}" },
        { "a version of null", "{\"format\": \"tessaroo-game\", \"version\": null, " + Tray + "}" },
        { "a version of true", "{\"format\": \"tessaroo-game\", \"version\": true, " + Tray + "}" },
        { "a version as text", "{\"format\": \"tessaroo-game\", \"version\": \"1\", " + Tray + "}" },
        { "a version as a list", "{\"format\": \"tessaroo-game\", \"version\": [], " + Tray + "}" },
        { "a version as an object", "{\"format\": \"tessaroo-game\", \"version\": {}, " + Tray + "}" },
        { "a list at the top", "[1, 2]" },
        { "a cell off the board", Head + "\"board\": [{\"row\": 9, \"column\": 0}], " + Tray + "}" },
        { "a cell that is a number", Head + "\"board\": [7], " + Tray + "}" },
        { "a cell given twice", Head + "\"board\": [{\"row\": 8, \"column\": 0, \"colour\": 1}, {\"row\": 8, \"column\": 0, \"colour\": 2}], " + Tray + "}" },
        { "a board that is an object", Head + "\"board\": {}, " + Tray + "}" },
        { "no tray", Head + "\"score\": 40}" },
        { "a tray of text", Head + "\"tray\": \"three\"}" },
        { "a tray piece of no type", Head + "\"tray\": [{\"colour\": 1}]}" },
        { "a score that is not a number", Head + "\"score\": \"lots\", " + Tray + "}" },
        { "a score past the highest", Head + "\"score\": 2147483640, " + Tray + "}" },
        { "a score with a fraction", Head + "\"score\": 10.5, " + Tray + "}" },
        { "a score too big for any number", Head + "\"score\": 1e400, " + Tray + "}" },
        { "a best score past the highest", Head + "\"bestBefore\": 2147483647, " + Tray + "}" },
        { "a negative count of placements", Head + "\"placements\": -1, " + Tray + "}" },
        { "charges past any the chest gives", Head + Tray + ", \"charges\": {\"bomb\": 2147483647}}" },
        { "charges as a list", Head + Tray + ", \"charges\": [1]}" },
        { "an undo record of text", Head + Tray + ", \"undo\": \"back\"}" },
        { "an undo mask of numbers", Head + Tray + ", \"undo\": {\"type\": 2, \"row\": 0, \"column\": 0, \"filled\": [1]}}" },
        { "a chest booster as text", Head + Tray + ", \"chestOpening\": \"1\"}" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_is_named_in_one_line_kept_aside_and_a_new_game_starts(string what, string content)
    {
        AnUnusableFileIsKeptAside(what, Encoding.UTF8.GetBytes(content));
    }

    [Fact]
    public void A_file_with_text_that_is_not_utf8_is_kept_aside_like_any_other_damage()
    {
        // "tessaroo-gam\xe5" in the format, and the same byte in an undo mask where the format is right.
        var format = Encoding.UTF8.GetBytes("{\"format\": \"tessaroo-gamX\", \"version\": 1, " + Tray + "}");
        format[Array.IndexOf(format, (byte)'X')] = 0xe5;
        AnUnusableFileIsKeptAside("the format", format);
        var mask = Encoding.UTF8.GetBytes(Head + Tray + ", \"board\": [{\"row\": 0, \"column\": 0}], \"undo\": {\"type\": 2, \"row\": 0, \"column\": 0, \"filled\": [\"X\"]}}");
        mask[Array.LastIndexOf(mask, (byte)'X')] = 0xe5;
        foreach (var aside in Directory.GetFiles(dir, SavedGame.FileName + ".bad-*"))
        {
            File.Delete(aside);
        }
        AnUnusableFileIsKeptAside("an undo mask", mask);
    }

    private void AnUnusableFileIsKeptAside(string what, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);
        var game = Start();

        var line = Assert.Single(game.Host.Log.ErrorLines);
        Assert.Contains(SavePath, line, StringComparison.Ordinal);
        // One short line: never the file's own text quoted at length.
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length < 250, line);
        var aside = Assert.Single(Directory.GetFiles(dir, SavedGame.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(Empty(game), what);
        // The new game is kept in its place.
        Flush();
        using var kept = JsonDocument.Parse(File.ReadAllText(SavePath));
        Assert.Equal(GameSnapshot.FormatName, kept.RootElement.GetProperty("format").GetString());
    }

    /// <summary>A board of four cells of colour 1 in row 0, and the score and tray of a game that goes on.</summary>
    private const string FourCells = "\"score\": 90, \"placements\": 3, \"board\": [{\"row\": 0, \"column\": 0, \"colour\": 1}, {\"row\": 0, \"column\": 1, \"colour\": 1}, "
        + "{\"row\": 0, \"column\": 2, \"colour\": 1}, {\"row\": 0, \"column\": 3, \"colour\": 1}], \"tray\": [{\"type\": 2, \"colour\": 3}]";

    public static TheoryData<string, string> ForeignUndo => new()
    {
        { "a 5 x 5 shape at (8, 8)", "{\"type\": 19, \"colour\": 1, \"row\": 8, \"column\": 8, \"filled\": [\"#####\", \"#####\", \"#####\", \"#####\", \"#####\"]}" },
        { "a bar of five with a 2 x 5 mask", "{\"type\": 0, \"colour\": 1, \"row\": 0, \"column\": 0, \"filled\": [\"#####\", \".....\"]}" },
        { "a mask of rows of two lengths", "{\"type\": 1, \"colour\": 1, \"row\": 0, \"column\": 0, \"filled\": [\"##\", \"#\"]}" },
        { "a mask that is not the type's shape", "{\"type\": 9, \"colour\": 1, \"row\": 0, \"column\": 0, \"filled\": [\"#.\"]}" },
        { "a type outside the catalogue", "{\"type\": 99, \"colour\": 1, \"row\": 0, \"column\": 0, \"filled\": [\"#\"]}" },
        { "a placement on empty cells", "{\"type\": 8, \"colour\": 1, \"row\": 4, \"column\": 0, \"filled\": [\"###\"]}" },
        { "a placement of another colour", "{\"type\": 8, \"colour\": 2, \"row\": 0, \"column\": 0, \"filled\": [\"###\"]}" },
        { "a placement half off the board", "{\"type\": 10, \"colour\": 1, \"row\": 0, \"column\": 7, \"filled\": [\"####\"]}" },
        { "a placement above the board", "{\"type\": 5, \"colour\": 1, \"row\": -1, \"column\": 0, \"filled\": [\"#\", \"#\"]}" },
    };

    [Theory]
    [MemberData(nameof(ForeignUndo))]
    public void An_undo_record_that_is_not_a_placement_on_the_board_is_dropped_and_the_game_kept(string what, string undo)
    {
        var content = Head + FourCells + ", \"undo\": " + undo + "}";
        File.WriteAllText(SavePath, content);
        var game = Start();

        var line = Assert.Single(game.Host.Log.ErrorLines);
        Assert.Contains("undo", line, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, SavedGame.FileName + ".bad-*"))));
        Assert.Equal([(0, 0), (0, 1), (0, 2), (0, 3)], game.Occupied());
        Assert.Equal(90, game.Board.souce);
        Assert.False(game.Board.canBack, what);
        // An undo asked for anyway takes nothing off the board and hands nothing back.
        game.Board.RewardedAd();
        game.RunFrames(1);
        Assert.Equal(4, game.Occupied().Count);
        Assert.Single(game.Tray.list);
    }

    [Fact]
    public void The_undo_record_of_the_last_placement_is_kept_with_the_game()
    {
        File.WriteAllText(SavePath, Head + FourCells + ", \"undo\": {\"type\": 8, \"colour\": 1, \"row\": 0, \"column\": 1, \"filled\": [\"###\"]}}");
        var game = Start();

        Assert.Empty(game.Host.Log.ErrorLines);
        Assert.True(game.Board.canBack);
        game.Board.RewardedAd();
        game.RunFrames(1);
        Assert.Equal([(0, 0)], game.Occupied());
        Assert.Equal([2, 8], game.Tray.list.Select(p => p.type).Order());
    }

    /// <summary>The file read as the program's start reads it, with no game: what it gives and the lines it says.</summary>
    private (GameSnapshot? Game, List<string> Lines) TakeAtStart()
    {
        var log = new MemoryLog();
        using var file = new SavedGame(SavePath, log);
        return (file.TakeAtStart(), log.ErrorLines);
    }

    public static TheoryData<string, string?, string> Refused => new()
    {
        // what, the file's content (null: a folder of that name), what the line gives as the reason
        { "another program's file", "{\"windowWidth\": 540}", "not a saved game of this game" },
        { "a later version", "{\"format\": \"tessaroo-game\", \"version\": 2, " + Tray + "}", "not a saved game of this version" },
        { "a cell off the board", Head + "\"board\": [{\"row\": 9, \"column\": 0}], " + Tray + "}", "is damaged" },
        { "a folder", null, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_file_is_moved_aside_and_its_line_says_why_and_where_it_went(string what, string? content, string reason)
    {
        if (content is null)
        {
            Directory.CreateDirectory(SavePath);
        }
        else
        {
            File.WriteAllText(SavePath, content);
        }

        var (game, lines) = TakeAtStart();

        Assert.Null(game);
        Assert.False(File.Exists(SavePath) || Directory.Exists(SavePath), $"{what}: still in its place");
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, SavedGame.FileName + ".bad-*"));
        var line = Assert.Single(lines);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains($"kept as {aside}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dropped_undo_record_leaves_the_file_in_place_and_names_its_copy()
    {
        var content = Head + FourCells + ", \"undo\": {\"type\": 99, \"colour\": 1, \"row\": 0, \"column\": 0, \"filled\": [\"#\"]}}";
        File.WriteAllText(SavePath, content);

        var (game, lines) = TakeAtStart();

        Assert.NotNull(game);
        Assert.Equal(content, File.ReadAllText(SavePath));
        var aside = Assert.Single(Directory.GetFiles(dir, SavedGame.FileName + ".bad-*"));
        Assert.Contains($"kept as {aside}", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void What_an_interrupted_write_left_beside_the_file_is_cleared_at_start()
    {
        var stale = SavePath + AtomicFile.TempMarker + "0123abcd";
        File.WriteAllText(stale, "{\"format\": \"tessa");
        File.WriteAllText(SavePath, Head + FourCells + "}");

        var (game, lines) = TakeAtStart();

        Assert.False(File.Exists(stale));
        Assert.NotNull(game);
        Assert.Empty(lines);
    }

    public static TheoryData<string> LostSettings => ["missing", "cut short", "not JSON"];

    [Theory]
    [MemberData(nameof(LostSettings))]
    public void Settings_lost_or_damaged_never_cost_the_saved_game_nor_the_best_score(string what)
    {
        File.WriteAllText(SavePath, Head + FourCells + ", \"bestBefore\": 4500}");
        var prefsPath = Path.Combine(dir, "prefs.json");
        var good = "{\n  \"isFirst\": 1,\n  \"audioPlay\": 2,\n  \"playBgVC\": 1,\n  \"isGuidance\": 1,\n  \"socre\": 90,\n  \"maxSocre\": 4500\n}";
        switch (what)
        {
            case "cut short":
                File.WriteAllText(prefsPath, good[..40]);
                break;
            case "not JSON":
                File.WriteAllText(prefsPath, good.Replace("1,\n  \"playBgVC", "truE,\n  \"playBgVC", StringComparison.Ordinal));
                break;
        }
        var store = new PreferenceStore(prefsPath, new MemoryLog(), PrefKeys.Ranges);

        var game = Start(tutorialDone: false, store: store);

        Assert.False(game.Board.isGuidance, what);
        Assert.Equal([(0, 0), (0, 1), (0, 2), (0, 3)], game.Occupied());
        Assert.Equal(90, game.Board.souce);
        Assert.Equal(1, store.GetInt(PrefKeys.isGuidance));
        Assert.Equal(4500, store.GetInt(PrefKeys.maxSocre));
        Assert.Empty(game.Host.Log.ErrorLines);
        // And the game goes on being kept, in the same file.
        game.DragPieceTo(game.Tray.list[0], 8, 8);
        Flush();
        Assert.Contains("\"placements\": 4", File.ReadAllText(SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_score_and_a_count_of_placements_at_their_highest_stay_there_and_the_game_is_kept()
    {
        var game = Start();
        game.FillRow(4, except: [0]);
        game.Board.souce = BoardRules.MaxScore - 50;
        game.Board.playsetNum = int.MaxValue;
        prefs.SetInt(PrefKeys.maxSocre, BoardRules.MaxScore - 50);
        var pieces = game.GiveTray(2, 2);
        game.DragPieceTo(pieces[0], 4, 0);
        Assert.Equal(BoardRules.MaxScore, game.Board.souce);
        Assert.Equal(int.MaxValue, game.Board.playsetNum);
        Assert.Equal(BoardRules.MaxScore, prefs.GetInt(PrefKeys.maxSocre));
        Close(game);

        var again = Start();
        Assert.Empty(again.Host.Log.ErrorLines);
        Assert.Equal(BoardRules.MaxScore, again.Board.souce);
        Assert.Equal(int.MaxValue, again.Board.playsetNum);
        // The rivals made up over the highest best score are above it, and a store can read them back.
        again.Board.ShowGameOverAD();
        again.RunFrames(1);
        Assert.InRange(prefs.GetInt(PrefKeys.three_score), BoardRules.MaxScore + 1, PrefKeys.Ranges[PrefKeys.three_score].Max);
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
