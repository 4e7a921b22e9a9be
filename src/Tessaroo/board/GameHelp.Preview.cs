using System.Numerics;
using Tessaroo.Commands;
using Tessaroo.Pieces;
using Tessaroo.Runtime;

namespace Tessaroo.Board;

// The drop preview and the line prediction, rebuilt from scratch at every drag move.
public sealed partial class GameHelp
{
    public void dragSet(SquareCtr piece)
    {
        if (isBomb)
        {
            return;
        }
        createShadow(piece);
        moveShadow(piece);
    }

    public void createShadow(SquareCtr piece)
    {
        if (shadowCtr is not null)
        {
            return;
        }
        var preview = PoolManager.CreateObject(shadow, Vector3.Zero, GameObject.Rotation);
        shadowCtr = preview.GetComponent<ShadowCtr>()!;
        preview.SetParent(GameObject, keepWorld: true);
        shadowCtr.initSquare(piece);
    }

    public void moveShadow(SquareCtr piece)
    {
        var preview = shadowCtr!;
        var anchor = piece.map[0, 0].GameObject.Position;
        var column = indexX(anchor.X);
        var row = indexY(anchor.Y);
        preview.offX = column;
        preview.offY = row;
        if (column == OFF_BOARD || row == OFF_BOARD || !BoardRules.Fits(Model.Board.Rows, piece.shape, row, column))
        {
            preview.hint();
            clearCutMap();
            return;
        }
        preview.show();
        preview.GameObject.Position = CellCentre(row, column);
        clearCutMap();
        if (piece.type >= 0)
        {
            checkCut();
        }
    }

    // The game's change count when the pools were last readied for its drags.
    private long dragsReadyAt = -1;

    /// <summary>
    /// Makes the pools hold, on top of what is in use, what a drag of any tray piece over the board as it stands
    /// takes from them, so that picking up, carrying and the preview make nothing. Done once after every change of
    /// the game (a drop, a deal) while no piece is held: in the board's frame step (at load in the first frame,
    /// before the window), or at a pick-up that comes before any frame since the change.
    /// </summary>
    public void ReadyDrags()
    {
        if (Model.Changes == dragsReadyAt || held is not null || shadowCtr is not null)
        {
            return;
        }
        dragsReadyAt = Model.Changes;
        var blast = BlastCells();
        foreach (var piece in PreSquare.instance.list)
        {
            ReadyDrag(piece, blast);
        }
    }

    // The preview, a cell for each place of the piece's box with its visual (the piece's colour where filled,
    // the empty one elsewhere), and a predicted cell in the piece's colour for each cell of the lines its drop
    // could complete. A bomb going off may blow up while the piece is in hand: it takes a cell for each empty
    // cell of its row and column, each shown for a moment in the preview's colour (without one, the empty
    // visual's). One piece is carried at a time, so each piece's needs are held, not their sum.
    private void ReadyDrag(SquareCtr piece, int blast)
    {
        var box = piece.map.Length;
        var filled = 0;
        foreach (var cell in piece.map)
        {
            filled += cell.isBlock ? 1 : 0;
        }
        var predicted = piece.type < 0 ? 0 : MostPredicted(piece.shape);
        var flash = blast > 0 ? 1 : 0;
        var anyCell = piece.map[0, 0];
        var pools = Pools;
        pools.Reserve(shadow, 1);
        pools.Reserve(block, box + predicted + blast);
        var coloured = anyCell.VisualFor(piece.blockType);
        if (ReferenceEquals(coloured, anyCell.square0))
        {
            pools.Reserve(coloured, box + predicted + flash);
        }
        else
        {
            pools.Reserve(anyCell.square0, box - filled + flash);
            pools.Reserve(coloured, filled + predicted + flash);
        }
    }

    // The cells a bomb going off makes when it blows up: one for each empty cell of its row and its column.
    private int BlastCells()
    {
        if (!isBomb || bombX is < 0 or >= MAX_ROWS || bombY is < 0 or >= MAX_COLUMNS)
        {
            return 0;
        }
        var empty = 0;
        for (var i = 0; i < MAX_ROWS; i++)
        {
            empty += i != bombX && map[i, bombY] is null ? 1 : 0;
        }
        for (var j = 0; j < MAX_COLUMNS; j++)
        {
            empty += j != bombY && map[bombX, j] is null ? 1 : 0;
        }
        return empty;
    }

    // The most cells a drop of the shape would mark anywhere (every cell of the lines it completes), on the board
    // as it stands and, while a bomb goes off, as its blast will leave it: that can happen with the piece in hand.
    private int MostPredicted(int[] shape)
    {
        var most = MostPredicted(Model.Board.Rows, shape);
        if (isBomb)
        {
            Span<int> after = stackalloc int[BoardRules.Size];
            BoardRules.AfterBlast(Model.Board.Rows, bombX, bombY, after);
            most = Math.Max(most, MostPredicted(after, shape));
        }
        return most;
    }

    private static int MostPredicted(ReadOnlySpan<int> board, int[] shape)
    {
        var most = 0;
        for (var row = 0; row < MAX_ROWS; row++)
        {
            for (var column = 0; column < MAX_COLUMNS; column++)
            {
                most = Math.Max(most, BoardRules.Evaluate(board, shape, row, column).CellsCleared);
            }
        }
        return most;
    }

    public void clearCutMap()
    {
        for (var r = 0; r < MAX_ROWS; r++)
        {
            for (var c = 0; c < MAX_COLUMNS; c++)
            {
                mapCut[r, c]?.Hint();
                mapCut[r, c] = null;
            }
        }
        predicted = DropOutcome.Refused;
    }

    /// <summary>The drop the preview shows, as the rules give it: the lines marked in <see cref="mapCut"/>.</summary>
    private DropOutcome predicted = DropOutcome.Refused;

    /// <summary>The drop at the preview's cell, as the rules give it.</summary>
    private DropOutcome PreviewOutcome()
    {
        var preview = shadowCtr!;
        return BoardRules.Evaluate(Model.Board.Rows, preview.shape, preview.offY, preview.offX);
    }

    /// <summary>Marks the cells of the lines the drop the preview shows would complete.</summary>
    public void checkCut()
    {
        predicted = PreviewOutcome();
        for (var r = 0; r < MAX_ROWS; r++)
        {
            if ((predicted.Rows >> r & 1) != 0)
            {
                for (var c = 0; c < MAX_COLUMNS; c++)
                {
                    PredictAt(r, c);
                }
            }
        }
        for (var c = 0; c < MAX_COLUMNS; c++)
        {
            if ((predicted.Columns >> c & 1) != 0)
            {
                for (var r = 0; r < MAX_ROWS; r++)
                {
                    PredictAt(r, c);
                }
            }
        }
    }

    private void PredictAt(int r, int c)
    {
        if (mapCut[r, c] is not null)
        {
            return;
        }
        var glowing = createBlock(r, c);
        glowing.ShowClearGlow(true);
        mapCut[r, c] = glowing;
    }
}
