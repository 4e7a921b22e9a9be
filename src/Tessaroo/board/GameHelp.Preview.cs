using System.Numerics;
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
        if (column == OFF_BOARD || row == OFF_BOARD || !checkSet(piece.map))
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
    }

    public void checkCut()
    {
        for (var r = 0; r < MAX_ROWS; r++)
        {
            if (RowWouldFill(r))
            {
                for (var c = 0; c < MAX_COLUMNS; c++)
                {
                    PredictAt(r, c);
                }
            }
        }
        for (var c = 0; c < MAX_COLUMNS; c++)
        {
            if (ColumnWouldFill(c))
            {
                for (var r = 0; r < MAX_ROWS; r++)
                {
                    PredictAt(r, c);
                }
            }
        }
    }

    private bool RowWouldFill(int r)
    {
        for (var c = 0; c < MAX_COLUMNS; c++)
        {
            if (!checkCutBlock(r, c))
            {
                return false;
            }
        }
        return true;
    }

    private bool ColumnWouldFill(int c)
    {
        for (var r = 0; r < MAX_ROWS; r++)
        {
            if (!checkCutBlock(r, c))
            {
                return false;
            }
        }
        return true;
    }

    private void PredictAt(int r, int c)
    {
        if (mapCut[r, c] is not null)
        {
            return;
        }
        var predicted = createBlock(r, c);
        predicted.ShowClearGlow(true);
        mapCut[r, c] = predicted;
    }

    public bool checkCutBlock(int i, int j)
    {
        if (map[i, j] is { isBlock: true })
        {
            return true;
        }
        var preview = shadowCtr!;
        var di = i - preview.offY;
        if (di < 0 || di >= preview.map.GetLength(0))
        {
            return false;
        }
        var dj = j - preview.offX;
        if (dj < 0 || dj >= preview.map.GetLength(1))
        {
            return false;
        }
        var entry = preview.map[di, dj];
        return entry is not null && entry.isBlock;
    }
}
