using Tessaroo.Design;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class PlacementTests
{
    public static TheoryData<string, int, int, int, int, string[], string[]> Clears => new()
    {
        // case, piece type, row, column, points, channel 1 after the pick-up and the placement, channel 2
        { "one row", 2, 0, 0, 90, [Clips.PraiseNormal], [] },
        { "a row and a column", 2, 2, 6, 170, [Clips.PraiseGreat], [Clips.LineSingle] },
        { "three rows", 6, 0, 0, 270, [Clips.PraiseCool], [Clips.LineDouble] },
        { "two rows and two columns", 7, 0, 0, 320, [Clips.PraiseUnbelievable], [Clips.LineMulti] },
        { "nothing", 2, 5, 5, 0, [], [] },
    };

    private static void Prepare(GameHarness game, string clear)
    {
        switch (clear)
        {
            case "one row":
                game.FillRow(0, except: 0);
                break;
            case "a row and a column":
                game.FillRow(2, except: 6);
                game.FillColumn(6, except: 2);
                break;
            case "three rows":
                for (var r = 0; r < 3; r++)
                {
                    game.FillRow(r, except: 0);
                }
                break;
            case "two rows and two columns":
                game.FillRow(0, 0, 1);
                game.FillRow(1, 0, 1);
                game.FillColumn(0, 0, 1);
                game.FillColumn(1, 0, 1);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_drop_clears_the_predicted_lines_scores_10_a_cell_and_sounds_by_tier(
        string clear, int type, int row, int column, int points, string[] praise, string[] line)
    {
        var game = BoardTestKit.Game();
        Prepare(game, clear);
        game.Board.souce = 40;
        game.Board.textSouce.toSouce = -1;
        var before = game.Occupied().Count;
        var piece = game.GiveTray(type, 2)[0];
        var squares = piece.map.Cast<Cells.BlockCtr>().Count(c => c.isBlock);
        game.Host.Audio.Plays.Clear();

        game.DragPieceTo(piece, row, column);

        Assert.Equal(40 + points, game.Board.souce);
        Assert.Equal(40 + points, game.Board.GetSouce());
        // The score display hears of every drop, also one that cleared nothing.
        Assert.Equal(40 + points, game.Board.textSouce.toSouce);
        Assert.Equal(40 + points, game.Prefs.GetInt(PrefKeys.socre));
        Assert.Equal(before + squares - points / 10, game.Occupied().Count);
        Assert.Equal([Clips.PickUp, Clips.Place, .. praise], game.Channel(1));
        Assert.Equal(line, game.Channel(2));
        Assert.Equal(1, game.Board.playsetNum);
        Assert.Equal(points == 0, game.Board.canBack);
        Assert.Equal(points == 0, game.Board.backCtr is not null);
        Assert.Empty(game.Predicted());
    }

    [Fact]
    public void Board_cells_of_a_cleared_line_go_at_once_and_the_predicted_cells_stay_to_fade()
    {
        var game = BoardTestKit.Game();
        game.FillRow(2, except: 6);
        game.FillColumn(6, except: 2);
        var cleared = game.Board.map[2, 0]!;
        var piece = game.GiveTray(2, 2)[0]; // two, so that no new deal takes the released cells again
        game.PickUp(piece);
        game.MoveOver(piece, 2, 6);
        var predicted = game.Predicted();
        game.LetGo();

        Assert.Empty(game.Occupied());
        Assert.False(cleared.GameObject.ActiveSelf);
        Assert.Null(cleared.GameObject.Parent);
        Assert.All(predicted, c =>
        {
            Assert.True(c.ceil);
            Assert.True(c.GameObject.ActiveSelf);
            Assert.Same(game.Board.GameObject, c.GameObject.Parent);
        });
    }

    [Fact]
    public void A_drop_lands_where_the_piece_is_let_go_even_when_the_lift_carried_it_on()
    {
        var game = BoardTestKit.Game();
        game.Fill(6, 4);
        var occupant = game.Board.map[6, 4];
        var piece = game.GiveTray(2, 2)[0];
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(1);
        // Over the occupied cell while the lift is still running, low in the cell so the lift ends mid-cell.
        game.MoveOver(piece, 6, 4, nudgeY: -32);
        game.MoveOver(piece, 6, 4, nudgeY: -32);
        Assert.True(piece.needUp);
        game.RunFrames(6); // no more moves: the lift raises the piece a few rows
        var anchor = piece.map[0, 0].GameObject.Position;
        var (row, column) = (game.Board.indexY(anchor.Y), game.Board.indexX(anchor.X));
        Assert.Equal((4, 4), (row, column));

        game.LetGo();

        Assert.Same(occupant, game.Board.map[6, 4]);
        Assert.Equal([(row, 4), (6, 4)], game.Occupied());
        Assert.Equal(game.Board.CellCentre(row, 4), game.Board.map[row, 4]!.GameObject.Position);
        Assert.Equal((4, row), (game.Board.backCtr!.offX, game.Board.backCtr.offY));
    }

    [Fact]
    public void The_game_over_test_of_an_empty_list_is_true()
    {
        var game = BoardTestKit.Game();
        Assert.True(game.Board.checkList([]));
    }

    [Fact]
    public void The_scan_stops_at_the_first_fit_and_tests_every_piece()
    {
        var game = BoardTestKit.Game();
        var pieces = game.GiveTray(2, 19, 2);
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if ((r, c) != (0, 0))
                {
                    game.Fill(r, c);
                }
            }
        }
        pieces[0].setCanSet(false);

        // The single square fits at column 0, row 0 only: a scan that went on past it would end on a misfit.
        Assert.False(game.Board.checkList(pieces));
        Assert.Equal([true, false, true], pieces.Select(p => p.canSet));
        Assert.Equal(0.7f, pieces[1].GameObject.GetComponent<Platform.GroupOpacity>()!.Alpha);
        Assert.Equal(1f, pieces[0].GameObject.GetComponent<Platform.GroupOpacity>()!.Alpha);
    }

    [Fact]
    public void A_piece_that_fits_only_in_the_last_position_scanned_is_still_found()
    {
        var game = BoardTestKit.Game();
        var pieces = game.GiveTray(2);
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if ((r, c) != (8, 8))
                {
                    game.Fill(r, c);
                }
            }
        }
        Assert.False(game.Board.checkList(pieces));
        Assert.True(pieces[0].canSet);

        game.Fill(8, 8);
        Assert.True(game.Board.checkList(pieces));
        Assert.False(pieces[0].canSet);
    }

    [Fact]
    public void A_drop_that_snaps_to_no_cell_changes_nothing()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(8, 2)[0];
        game.Host.Audio.Plays.Clear();
        game.PickUp(piece);
        game.MoveOver(piece, 4, 4, nudgeY: 30); // into the gap between rows 3 and 4
        game.LetGo();
        Assert.Empty(game.Occupied());
        Assert.Equal([Clips.PickUp], game.Channel(1));
        Assert.Equal(0, game.Board.playsetNum);
        Assert.False(game.Board.canBack);
        Assert.Equal(2, game.Tray.list.Count);
    }
}
