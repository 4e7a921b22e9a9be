using System.Numerics;
using Tessaroo.Cells;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Runtime;

namespace Tessaroo.Board;

// The grid: snapping screen positions to cells, cell centres, the fit test, making a board cell.
public sealed partial class GameHelp
{
    /// <summary>Sets the layout scale from the board origin; runs once when the screen starts.</summary>
    private void ComputeLayoutScale()
    {
        var originX = GameObject.Position.X;
        sy = LayoutScale(originX);
        cell = (int)(originX * Layout.PiecePitch / Layout.BoardOriginX);
    }

    /// <summary>The layout scale of a board whose origin is at <paramref name="originX"/>: 1 at the screen's middle.</summary>
    public static float LayoutScale(float originX) => originX / Layout.BoardOriginX;

    /// <summary>The world centre of the cell at <paramref name="row"/>, <paramref name="column"/>.</summary>
    public Vector3 CellCentre(int row, int column) => CellCentre(GameObject.Position.Y, sy, row, column);

    /// <summary>The world centre of a cell of a board with its origin at height <paramref name="originY"/> and layout scale <paramref name="sy"/>.</summary>
    public static Vector3 CellCentre(float originY, float sy, int row, int column) =>
        new(Layout.BoardLeft * sy + Layout.CellSpacing * column * sy, originY + Layout.BoardTop * sy - Layout.CellSpacing * row * sy, 0);

    /// <summary>The column a square at world x snaps to, or <see cref="OFF_BOARD"/>; not clamped.</summary>
    public int indexX(float x)
    {
        var d = (int)x + cell * Layout.SnapLeft / Layout.PiecePitch - (int)GameObject.Position.X;
        var q = d / cell;
        var r = d % cell;
        if (r < cell * Layout.SnapNear / Layout.PiecePitch)
        {
            return q;
        }
        if (r > cell * Layout.SnapFar / Layout.PiecePitch)
        {
            return q + 1;
        }
        return OFF_BOARD;
    }

    /// <summary>The row a square at world y snaps to, or <see cref="OFF_BOARD"/>; not clamped.</summary>
    public int indexY(float y)
    {
        var d = (int)y + cell * Layout.SnapBelow / Layout.PiecePitch - (int)GameObject.Position.Y;
        var q = d / cell;
        var r = Math.Abs(d % cell);
        if (r < cell * Layout.SnapNear / Layout.PiecePitch)
        {
            return MAX_ROWS - q;
        }
        if (r > cell * Layout.SnapFar / Layout.PiecePitch)
        {
            return MAX_ROWS - 1 - q;
        }
        return OFF_BOARD;
    }

    /// <summary>Whether a piece with this grid fits with its box's top-left corner at column x, row y.</summary>
    public bool checkMap(int x, int y, BlockCtr[,] grid)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        Span<int> shape = stackalloc int[rows];
        for (var i = 0; i < rows; i++)
        {
            shape[i] = 0;
            for (var j = 0; j < cols; j++)
            {
                shape[i] |= grid[i, j].isBlock ? 1 << j : 0;
            }
        }
        return BoardRules.Fits(Model.Board.Rows, shape, y, x);
    }

    /// <summary>Whether the piece, where it is on the screen now, snaps to a cell and fits there.</summary>
    public bool checkSet(BlockCtr[,] grid)
    {
        var anchor = grid[0, 0].GameObject.Position;
        var column = indexX(anchor.X);
        var row = indexY(anchor.Y);
        if (column == OFF_BOARD || row == OFF_BOARD)
        {
            return false;
        }
        return checkMap(column, row, grid);
    }

    // The pools of the board's own screen, kept: a drag move makes a cell for every one it predicts.
    private PoolManager? pools;

    private PoolManager Pools => pools ?? KeepPools();

    private PoolManager KeepPools() => pools = Scene.Get<PoolManager>();

    /// <summary>Makes one filled cell at row x, column y, coloured like the preview (0 without one).</summary>
    public BlockCtr createBlock(int x, int y)
    {
        var cellObject = Pools.CreateObjectNonStatic(block, Vector3.Zero, GameObject.Rotation);
        var newCell = cellObject.GetComponent<BlockCtr>()!;
        newCell.isBlock = true;
        // Taken at the board's rotation, so in the board's space it is unrotated; its position is set below.
        cellObject.SetParent(GameObject, keepWorld: false);
        cellObject.LocalRotation = Quaternion.Identity;
        newCell.initBlock(shadowCtr is not null ? shadowCtr.blockType : 0);
        cellObject.Position = CellCentre(x, y);
        return newCell;
    }

    /// <summary>Whether the board cell is occupied.</summary>
    public bool IsOccupied(int row, int column) => Model.Board.IsOccupied(row, column);

    /// <summary>Fills the cell in the colour, in the model and on the screen, as a kept game lays it out.</summary>
    public void FillCell(int row, int column, int colour)
    {
        var view = createBlock(row, column);
        if (view.type != colour)
        {
            view.initBlock(colour);
        }
        ShowFilled(row, column, view, colour);
    }

    /// <summary>Empties the cell, in the model and on the screen (its cell back to the pool at once).</summary>
    public void EmptyCell(int row, int column)
    {
        if (map[row, column] is { } view)
        {
            view.GameObject.SetParent(null, keepWorld: true);
            view.Hint();
            map[row, column] = null;
        }
        Model.Board.Empty(row, column);
    }

    // A taken cell: the model's, and the cell that shows it.
    private void ShowFilled(int row, int column, BlockCtr view, int colour)
    {
        map[row, column] = view;
        Model.Board.Fill(row, column, colour);
    }
}
