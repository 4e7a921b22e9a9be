using System.Numerics;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Play;

namespace Tessaroo.Tests;

public class DropChooserTests
{
    /// <summary>A board from nine lines of '#' (taken) and '.' (free).</summary>
    private static bool[,] Board(params string[] rows)
    {
        var board = new bool[9, 9];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                board[r, c] = rows[r][c] == '#';
            }
        }
        return board;
    }

    private static readonly bool[,] Single = { { true } };
    private static readonly bool[,] BarAcross = { { true, true, true } };
    private static readonly bool[,] BarUp = { { true }, { true }, { true } };
    private static readonly bool[,] Square = { { true, true, true }, { true, true, true }, { true, true, true } };

    [Fact]
    public void The_drop_that_clears_most_wins_over_any_other()
    {
        // Row 8 lacks its first cell, column 0 its last three: the single square clears the row, but the bar up
        // into the gap clears the column and the row.
        var board = Board(
            "#........",
            "#........",
            "#........",
            "#........",
            "#........",
            "#........",
            ".........",
            ".........",
            ".########");
        var drop = new DropChooser().Choose(board, [Single, BarAcross, BarUp])!.Value;
        Assert.Equal((2, 6, 0), (drop.Slot, drop.Row, drop.Column));
        Assert.Equal(17, drop.CellsCleared);
    }

    [Fact]
    public void Among_drops_that_clear_nothing_the_one_that_leaves_the_board_most_open_wins()
    {
        // A corner is where a square costs the least room: the middle would leave no 3 x 3 place on either side.
        var drop = new DropChooser().Choose(new bool[9, 9], [Square])!.Value;
        Assert.Equal(0, drop.CellsCleared);
        Assert.Contains((drop.Row, drop.Column), new[] { (0, 0), (0, 6), (6, 0), (6, 6) });

        // A single square goes where it shuts no cell in: never into the one-cell nook beside a taken cell.
        var nook = Board(
            ".#.......",
            "#........");
        var single = new DropChooser().Choose(nook, [Single])!.Value;
        Assert.Equal((0, 0), (single.Row, single.Column));
        var openness = DropChooser.Openness(nook);
        nook[0, 0] = true;
        Assert.True(DropChooser.Openness(nook) > openness - 3);
    }

    [Fact]
    public void Nothing_to_drop_when_no_piece_fits_or_none_can_be_taken()
    {
        var full = Board("#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########", "########.");
        Assert.Null(new DropChooser().Choose(full, [BarAcross, Square]));
        Assert.Equal((8, 8), new DropChooser().Choose(full, [BarAcross, null, Single]) is { } d ? (d.Row, d.Column) : (-1, -1));
        Assert.Null(new DropChooser().Choose(new bool[9, 9], [null, null]));
    }

    [Fact]
    public void A_bomb_is_tried_as_one_cell_that_empties_its_row_and_column()
    {
        var board = Board("#########", "#########", "#########", "#########", "####.####", "#########", "#########", "#########", "#########");
        var drop = new DropChooser().Choose(board, [Square, Square], bombSlot: 1)!.Value;
        Assert.Equal((1, 4, 4), (drop.Slot, drop.Row, drop.Column));
        Assert.Equal(0, drop.CellsCleared);
    }
}

public class GlidePathTests
{
    [Fact]
    public void The_carry_starts_and_ends_on_its_points_slow_at_both_ends()
    {
        var from = new Vector3(300, 450, 0);
        var to = new Vector3(700, 1300, 0);
        var path = new GlidePath(from, to);
        var length = Vector3.Distance(from, to);
        Assert.Equal(Math.Clamp(GlidePath.MinSeconds + length / GlidePath.UnitsPerSecond, GlidePath.MinSeconds, GlidePath.MaxSeconds), path.Seconds);

        var dt = path.Seconds / 20;
        var points = new List<Vector3> { from };
        while (!path.Done)
        {
            points.Add(path.Advance(dt));
        }
        Assert.Equal(to, points[^1]);
        var steps = points.Zip(points.Skip(1), Vector3.Distance).ToList();
        // Eased: the first and last steps are short, the middle ones long; no step jumps.
        Assert.True(steps[0] < steps[10] / 10);
        Assert.True(steps[^1] < steps[10] / 10);
        Assert.All(steps, s => Assert.True(s < length / 5));
    }

    [Theory]
    [InlineData(0f, GlidePath.MinSeconds)]
    [InlineData(100000f, GlidePath.MaxSeconds)]
    public void Short_and_long_carries_keep_a_human_pace(float length, float seconds)
    {
        Assert.Equal(seconds, new GlidePath(Vector3.Zero, new Vector3(length, 0, 0)).Seconds);
    }
}

public class AutoplayTests
{
    private static GameHarness Autoplaying(int seed = 7)
    {
        var game = new GameHarness(seed: seed);
        game.Host.Engine.SetService(new AutoplaySwitch { On = true });
        return game;
    }

    [Fact]
    public void It_takes_a_piece_carries_it_with_the_preview_showing_on_the_way_and_drops_it_on_its_cell()
    {
        var game = Autoplaying();
        Assert.True(game.Host.StepUntil(() => GameCommands.Held is not null, 120));
        var piece = GameCommands.Held!;
        var target = AutoplayCtr.instance!.Target!.Value;
        var previewsShown = 0;
        var moves = new List<Vector3>();
        while (GameCommands.Held == piece)
        {
            moves.Add(piece.map[0, 0].GameObject.Position);
            if (game.Board.shadowCtr is not null)
            {
                previewsShown++;
            }
            game.RunFrames(1);
        }
        // Carried over many frames, never in a jump, ending on the chosen cell and placed there.
        Assert.True(moves.Count > 20, $"carried in {moves.Count} frames");
        Assert.All(moves.Zip(moves.Skip(1), Vector3.Distance), d => Assert.True(d < 80, $"a step of {d}"));
        Assert.True(previewsShown > 5);
        Assert.True(game.Board.IsOccupied(target.Row, target.Column) || target.CellsCleared > 0);
        Assert.Equal(2, game.Tray.list.Count);
    }

    [Fact]
    public void A_first_time_player_s_tutorial_is_played_through_to_a_real_game()
    {
        var game = new GameHarness(tutorialDone: false);
        game.Host.Engine.SetService(new AutoplaySwitch { On = true });
        Assert.True(game.Board.isGuidance);
        Assert.True(game.Host.StepUntil(() => !game.Board.isGuidance && game.Tray.list.Count == 3, 1200));
        Assert.True(game.Host.StepUntil(() => game.Board.playsetNum > 0, 600));
    }

    [Fact]
    public void A_seed_plays_the_same_game_every_time()
    {
        string Play()
        {
            var game = Autoplaying(seed: 11);
            game.RunFrames(3000);
            return game.Picture() + game.Board.souce + "/" + game.Board.playsetNum;
        }
        var first = Play();
        Assert.Equal(first, Play());
        Assert.EndsWith("/" + first.Split('/')[^1], first);
        Assert.True(int.Parse(first.Split('/')[^1], System.Globalization.CultureInfo.InvariantCulture) > 20);
    }

    [Fact]
    public void It_revives_once_then_says_no_thanks_then_plays_again()
    {
        var game = Autoplaying();
        var loads = game.Host.Engine.LoadCount;
        game.Board.GameOver();
        Assert.True(game.Host.StepUntil(() => !game.Board._PanelReviveCtr.GameObject.ActiveSelf, 300));
        Assert.Equal(2, Assert.Single(game.Tray.list).type);

        game.Board.GameOver();
        Assert.True(game.Host.StepUntil(() => game.Board.gameOver.ActiveSelf, 300));
        Assert.True(game.Host.StepUntil(() => game.Host.Engine.LoadCount > loads, 300));
        Assert.True(AutoplayCtr.instance!.On);
    }

    [Fact]
    public void It_answers_the_rating_prompt_with_not_now()
    {
        var game = Autoplaying();
        game.Board.runRating.GameObject.SetActive(true);
        Assert.True(game.Host.StepUntil(() => !game.Board.runRating.GameObject.ActiveSelf, 300));
        Assert.Empty(game.Host.System.OpenedLinks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_or_a_mouse_press_takes_over_and_the_piece_in_its_hand_goes_home(bool byKey)
    {
        var game = Autoplaying();
        Assert.True(game.Host.StepUntil(() => GameCommands.Held is not null, 120));
        game.RunFrames(10);
        var piece = GameCommands.Held!;

        if (byKey)
        {
            game.Keys(Key.H);
        }
        else
        {
            Assert.True(GameKeys.MousePressed(game.Host.Engine));
        }

        Assert.False(AutoplayCtr.instance!.On);
        Assert.Null(GameCommands.Held);
        Assert.Null(game.Board.shadowCtr);
        Assert.Equal(piece.resetPos, piece.GameObject.Position);
        var placed = game.Board.playsetNum;
        game.RunFrames(300);
        Assert.Equal(placed, game.Board.playsetNum);
        // The key that took over is still the player's key.
        Assert.Equal(byKey, game.Keyboard().KeysPanelShown);
    }
}
