using Tessaroo.Board;
using Tessaroo.Pieces;

namespace Tessaroo.Commands;

/// <summary>The running game read as [row, column] grids of flags, for who checks the game against the board's rules.</summary>
public static class GameView
{
    /// <summary>The board's occupied cells, [row, column].</summary>
    public static bool[,] Occupancy(GameHelp board) => BoardRules.Grid(board.Model.Board.Rows);

    /// <summary>A piece's filled squares over its box, [0, 0] the corner that anchors it on the board.</summary>
    public static bool[,] Shape(SquareCtr piece)
    {
        int rows = piece.map.GetLength(0), cols = piece.map.GetLength(1);
        var shape = new bool[rows, cols];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                shape[i, j] = piece.map[i, j].isBlock;
            }
        }
        return shape;
    }
}
