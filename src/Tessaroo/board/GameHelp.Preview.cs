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
