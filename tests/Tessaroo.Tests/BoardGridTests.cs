using Tessaroo.Board;

namespace Tessaroo.Tests;

public class BoardGridTests
{
    private const int Off = GameHelp.OFF_BOARD;

    [Fact]
    public void At_the_design_scale_every_cell_centre_snaps_back_to_its_cell()
    {
        var game = BoardTestKit.Game();
        var board = game.Board;
        Assert.Equal(540f, board.GameObject.Position.X);
        Assert.Equal((1f, 94), (board.sy, board.cell));
        var originY = board.GameObject.Position.Y;
        for (var i = 0; i < 9; i++)
        {
            var centre = board.CellCentre(i, i);
            Assert.Equal((170f + 92 * i, originY + 383 - 92 * i), (centre.X, centre.Y));
            Assert.Equal(i, board.indexX(centre.X));
            Assert.Equal(i, board.indexY(centre.Y));
        }
    }

    // x of a square: the band edges, the gaps, column 0's wide band, and what lies left and right of the board.
    [Theory]
    [InlineData(67f, 0)]
    [InlineData(100f, 0)]
    [InlineData(229.99f, 0)]
    [InlineData(230f, Off)]
    [InlineData(235.5f, Off)]
    [InlineData(240.9f, Off)]
    [InlineData(241f, 1)]
    [InlineData(323f, 1)]
    [InlineData(324f, Off)]
    [InlineData(334f, Off)]
    [InlineData(335f, 2)]
    [InlineData(887f, 7)]
    [InlineData(888f, Off)]
    [InlineData(898f, Off)]
    [InlineData(899f, 8)]
    [InlineData(981f, 8)]
    [InlineData(982f, Off)]
    [InlineData(992f, Off)]
    [InlineData(993f, 9)]
    [InlineData(1075f, 9)]
    [InlineData(66.9f, -1)]
    [InlineData(0f, -1)]
    [InlineData(-27f, -1)]
    [InlineData(-28f, -2)]
    public void Columns_snap_by_bands_with_gaps_between_them(float x, int column)
    {
        var game = BoardTestKit.Game();
        Assert.Equal(column, game.Board.indexX(x));
    }

    // y of a square above (+) or below (-) the board origin.
    [Theory]
    [InlineData(415, 0)]
    [InlineData(333, 0)]
    [InlineData(416, Off)]
    [InlineData(426, Off)]
    [InlineData(427, -1)]
    [InlineData(509, -1)]
    [InlineData(321, 1)]
    [InlineData(239, 1)]
    [InlineData(322, Off)]
    [InlineData(332, Off)]
    [InlineData(39, 4)]
    [InlineData(-43, 4)]
    [InlineData(-337, 8)]
    [InlineData(-419, 8)]
    [InlineData(-420, Off)]
    [InlineData(-430, Off)]
    [InlineData(-431, 9)]
    [InlineData(-569, 9)]
    [InlineData(-570, Off)]
    [InlineData(-580, Off)]
    [InlineData(-581, 8)]
    [InlineData(-593, 8)]
    [InlineData(-594, 10)]
    public void Rows_snap_by_bands_and_row_8_has_a_second_band_far_below(int belowOrigin, int row)
    {
        var game = BoardTestKit.Game();
        var originY = game.Board.GameObject.Position.Y;
        Assert.Equal(row, game.Board.indexY(originY + belowOrigin));
        // Only the integer part counts.
        Assert.Equal(row, game.Board.indexY(originY + belowOrigin + 0.6f));
    }

    [Fact]
    public void A_square_let_go_between_two_columns_finds_no_cell_even_on_an_empty_board()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(2)[0];
        game.PickUp(piece);
        game.MoveAnchorTo(piece, 235.5f, game.Board.CellCentre(4, 0).Y);

        Assert.False(game.Board.checkSet(piece.map));
        var preview = game.Board.shadowCtr!;
        Assert.Equal((Off, 4), (preview.offX, preview.offY));
        Assert.Equal(0f, preview.Opacity);

        game.LetGo();
        Assert.Empty(game.Occupied());
        Assert.Single(game.Tray.list);
    }

    [Fact]
    public void Left_of_column_0_the_band_reaches_to_100_but_66_is_column_minus_1()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(9)[0]; // bar of two
        game.PickUp(piece);
        game.MoveAnchorTo(piece, 66.5f, game.Board.CellCentre(2, 0).Y);
        Assert.Equal(-1, game.Board.shadowCtr!.offX);
        Assert.Equal(0f, game.Board.shadowCtr.Opacity);

        game.MoveAnchorTo(piece, 100.5f, game.Board.CellCentre(2, 0).Y);
        Assert.Equal(0.5f, game.Board.shadowCtr!.Opacity);
        game.LetGo();
        Assert.Equal([(2, 0), (2, 1)], game.Occupied());
    }

    [Fact]
    public void A_one_row_piece_far_below_the_board_still_lands_on_row_8()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(8)[0]; // bar of three
        game.PickUp(piece);
        var originY = game.Board.GameObject.Position.Y;
        game.MoveAnchorTo(piece, game.Board.CellCentre(0, 3).X, originY - 587);
        Assert.Equal((3, 8), (game.Board.shadowCtr!.offX, game.Board.shadowCtr.offY));
        game.LetGo();
        Assert.Equal([(8, 3), (8, 4), (8, 5)], game.Occupied());
    }

    // The bar of five across (type 0), the bar of four down (11) and the 3 x 3 square (19), at and past the edges.
    [Theory]
    [InlineData(0, 4, 8, true)]
    [InlineData(0, 5, 0, false)]
    [InlineData(0, 8, 4, false)]
    [InlineData(0, -1, 0, false)]
    [InlineData(11, 8, 5, true)]
    [InlineData(11, 0, 6, false)]
    [InlineData(11, 0, -1, false)]
    [InlineData(19, 6, 6, true)]
    [InlineData(19, 7, 6, false)]
    [InlineData(19, 6, 7, false)]
    public void Filled_squares_past_column_8_or_row_8_are_refused(int type, int column, int row, bool fits)
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(type)[0];
        Assert.Equal(fits, game.Board.checkMap(column, row, piece.map));
    }

    [Fact]
    public void Only_filled_entries_of_the_box_are_tested()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(3)[0]; // 010 / 111: the box's top corners are empty
        game.Fill(0, 0);
        game.Fill(0, 2);
        game.DragPieceTo(piece, 0, 0);
        Assert.Equal([(0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2)], game.Occupied());

        var other = game.GiveTray(3)[0];
        game.Fill(3, 3);
        Assert.True(game.Board.checkMap(3, 3, other.map));
        game.Fill(3, 4);
        Assert.False(game.Board.checkMap(3, 3, other.map));
    }

    [Fact]
    public void A_cell_made_without_a_preview_gets_colour_0_at_the_cell_centre()
    {
        var game = BoardTestKit.Game();
        var cell = game.Board.createBlock(7, 2);
        Assert.True(cell.isBlock);
        Assert.Equal(0, cell.type);
        Assert.Equal("square0", cell.VisualName());
        Assert.Same(game.Board.GameObject, cell.GameObject.Parent);
        Assert.Equal(game.Board.CellCentre(7, 2), cell.GameObject.Position);
        Assert.Null(game.Board.map[7, 2]);
    }
}
