using System.Numerics;

namespace Tessaroo.Tests;

public class PreviewTests
{
    [Fact]
    public void The_preview_hides_over_gaps_and_occupied_cells_and_shows_on_the_snapped_cell()
    {
        var game = BoardTestKit.Game();
        game.Fill(4, 4);
        var piece = game.GiveTray(8)[0]; // bar of three
        game.PickUp(piece);
        Assert.Null(game.Board.shadowCtr);

        game.MoveOver(piece, 4, 3);
        var preview = game.Board.shadowCtr!;
        Assert.Equal(0f, preview.Opacity);
        Assert.Equal((piece.type, piece.blockType), (preview.type, preview.blockType));
        // Drawn in the board's layer, with its cells: under the held piece, the tray and every panel.
        Assert.Same(game.Board.GameObject, preview.GameObject.Parent);

        game.MoveOver(piece, 5, 3);
        Assert.Same(preview, game.Board.shadowCtr);
        Assert.Equal(0.5f, preview.Opacity);
        Assert.Equal(game.Board.CellCentre(5, 3), preview.GameObject.Position);
        Assert.Equal(Vector3.One, preview.GameObject.LocalScale);
        // The preview's own cells lie 94 apart, right of and below its origin.
        Assert.Equal(new Vector3(188, 0, 0), preview.map[0, 2].GameObject.LocalPosition);

        game.MoveOver(piece, 5, 3, nudgeX: 46 + 20); // into the gap between columns 3 and 4
        Assert.Same(preview, game.Board.shadowCtr);
        Assert.Equal(0f, preview.Opacity);
        Assert.Equal(-99, preview.offX);

        game.MoveOver(piece, 6, 0);
        game.LetGo();
        Assert.Null(game.Board.shadowCtr);
        Assert.False(preview.GameObject.ActiveSelf);
        Assert.Null(preview.GameObject.Parent);
        Assert.Equal(1f, preview.Opacity);
        Assert.All(preview.map.Cast<Cells.BlockCtr>(), c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_row_and_a_column_predict_17_cells_in_the_piece_colour_and_moving_on_removes_them()
    {
        var game = BoardTestKit.Game();
        game.FillRow(2, except: 6);
        game.FillColumn(6, except: 2);
        var boardCells = new Cells.BlockCtr?[9, 9];
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                boardCells[r, c] = game.Board.map[r, c];
            }
        }
        var piece = game.GiveTray(2)[0]; // colour 1; the board's cells have colour 0
        game.PickUp(piece);
        game.MoveOver(piece, 0, 0);
        var shown = game.Board.GameObject.Children.Count(c => c.ActiveSelf);

        game.MoveOver(piece, 2, 6);
        var predicted = game.Predicted();
        Assert.Equal(17, predicted.Count);
        // One cell where the row and the column cross, not two.
        Assert.Equal(shown + 17, game.Board.GameObject.Children.Count(c => c.ActiveSelf));
        Assert.All(predicted, c => Assert.Equal("square1", c.VisualName()));
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                Assert.Equal(r == 2 || c == 6, game.Board.mapCut[r, c] is not null);
                Assert.Same(boardCells[r, c], game.Board.map[r, c]);
            }
        }
        // Each predicted cell sits over the board cell it will clear, and is drawn after it.
        Assert.Equal(game.Board.CellCentre(8, 6), game.Board.mapCut[8, 6]!.GameObject.Position);
        var kids = game.Board.GameObject.Children.ToList();
        Assert.True(kids.IndexOf(game.Board.mapCut[8, 6]!.GameObject) > kids.IndexOf(game.Board.map[8, 6]!.GameObject));

        game.MoveOver(piece, 0, 0);
        Assert.Empty(game.Predicted());
        Assert.All(predicted, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0.5f, game.Board.shadowCtr!.Opacity);

        // Back over the crossing, then over an occupied cell: the prediction goes with the preview.
        game.MoveOver(piece, 2, 6);
        Assert.Equal(17, game.Predicted().Count);
        game.MoveOver(piece, 2, 5);
        Assert.Empty(game.Predicted());
        Assert.Equal(0f, game.Board.shadowCtr!.Opacity);
    }

    [Fact]
    public void A_move_over_the_same_cell_remakes_the_prediction_without_leaving_cells_behind()
    {
        var game = BoardTestKit.Game();
        game.FillRow(0, except: 0);
        var piece = game.GiveTray(2)[0];
        game.PickUp(piece);
        game.MoveOver(piece, 0, 0);
        var shownBefore = game.Board.GameObject.Children.Count(c => c.ActiveSelf);
        for (var i = 0; i < 5; i++)
        {
            game.MoveOver(piece, 0, 0, nudgeX: i);
        }
        Assert.Equal(9, game.Predicted().Count);
        Assert.Equal(shownBefore, game.Board.GameObject.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void The_bomb_preview_is_larger_and_predicts_nothing()
    {
        var game = BoardTestKit.Game();
        game.FillRow(3, except: 5);
        game.Tray.ChangBomb();
        var bomb = game.Tray.list[1];
        game.RunFrames(1);
        game.PickUp(bomb);

        game.MoveOver(bomb, 3, 5);
        var preview = game.Board.shadowCtr!;
        Assert.Equal(0.5f, preview.Opacity);
        Assert.Equal(new Vector3(1.8f), preview.GameObject.LocalScale);
        Assert.Equal("bomb", preview.map[0, 0].VisualName());
        Assert.Empty(game.Predicted());

        game.MoveOver(bomb, 3, 4);
        Assert.Equal(0f, preview.Opacity);
        game.LetGo(); // refused: occupied
        Assert.Equal(Vector3.One, preview.GameObject.LocalScale);
        Assert.Equal(3, game.Tray.list.Count);
    }

    [Fact]
    public void While_a_bomb_goes_off_a_dragged_piece_shows_no_preview_and_goes_back()
    {
        var game = BoardTestKit.Game();
        game.Tray.ChangBomb();
        game.RunFrames(1);
        game.DragPieceTo(game.Tray.list[1], 4, 4);
        Assert.True(game.Board.isBomb);

        var piece = game.Tray.list[0];
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(1);
        game.MoveOver(piece, 0, 0);
        Assert.True(game.Board.isBomb);
        Assert.Null(game.Board.shadowCtr);
        game.LetGo();
        Assert.Equal(at, piece.GameObject.Position);
        Assert.False(game.Board.IsOccupied(0, 0));
    }
}
