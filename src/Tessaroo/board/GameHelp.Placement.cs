using System.Numerics;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Pieces;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Board;

// The drop: the piece goes down, the predicted lines clear and score, the tray and the chest hear of it.
public sealed partial class GameHelp
{
    public void playSet(SquareCtr piece)
    {
        if (isBomb || shadowCtr is null)
        {
            piece.Reset();
            return;
        }
        // The lift can carry the piece on after the last drag move. The drop must use the cell the piece is let
        // go over: the squares would otherwise go where the preview last was, over occupied cells, or nowhere
        // when that was between two cells (the piece would then leave the tray without landing).
        var anchor = piece.map[0, 0].GameObject.Position;
        if (indexX(anchor.X) != shadowCtr.offX || indexY(anchor.Y) != shadowCtr.offY)
        {
            moveShadow(piece);
        }
        var fit = checkSet(piece.map);
        if (isGuidance)
        {
            if (fit && CompletesTheGap())
            {
                // A tutorial step is done; the piece stays listed until the next board replaces it.
                cutBlock();
                piece.GameObject.SetParent(guidanceDrop, keepWorld: true);
                piece.GameObject.OnTop = false;
                guidanceFlag += 1;
                AudioPlayCtr.instance.playVoice(1, gameOverClip);
                StoreScores();
                needGuidance = true;
                needGuidanceTime = Time.GameTime;
            }
            else
            {
                piece.Reset();
            }
        }
        else if (fit)
        {
            playSet();
            if (piece.type < 0)
            {
                canBack = false;
                PreSquare.instance.setSquare(piece);
                var preview = shadowCtr!;
                if (preview.offX != OFF_BOARD && preview.offY != OFF_BOARD)
                {
                    isBomb = true;
                    bombX = preview.offY;
                    bombY = preview.offX;
                    map[preview.offY, preview.offX]?.StartBomb();
                }
            }
            else
            {
                var cut = cutBlock();
                PreSquare.instance.setSquare(piece);
                // Counted up to the largest count an int holds, never wrapped round to a negative one.
                playsetNum = playsetNum == int.MaxValue ? playsetNum : playsetNum + 1;
                if (checkList(PreSquare.instance.list))
                {
                    GameOver();
                }
                else
                {
                    chestCtr.Start(playsetNum, cut);
                }
            }
        }
        else
        {
            piece.Reset();
        }
        shadowCtr?.Hint();
        shadowCtr = null;
        // A cleared line has used its predicted cells; a tutorial drop sent back may still show some.
        clearCutMap();
    }

    /// <summary>The piece the preview shows goes down where it shows it: into the model, its cells onto the board, its undo record kept.</summary>
    public void playSet()
    {
        var preview = shadowCtr!;
        if (preview.offX == OFF_BOARD || preview.offY == OFF_BOARD || !BoardRules.Fits(Model.Board.Rows, preview.shape, preview.offY, preview.offX))
        {
            return;
        }
        AudioPlayCtr.instance.playVoice(1, placeBlock);
        preview.playSet();
        int rows = preview.map.GetLength(0), cols = preview.map.GetLength(1);
        var record = records.Get(rows, cols);
        var filled = record.filled;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                filled[i, j] = preview.map[i, j].isBlock;
            }
        }
        canBack = true;
        record.Retake(preview.type, preview.blockType, preview.offY, preview.offX);
        backCtr = record;
        Model.Board.Place(preview.shape, preview.offY, preview.offX, preview.blockType);
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                if (filled[i, j])
                {
                    map[preview.offY + i, preview.offX + j] = createBlock(preview.offY + i, preview.offX + j);
                }
            }
        }
    }

    // One undo record for each box size met: only the last placement is ever undone, so its record is free to
    // take the next snapshot of a piece of that size, and a drop makes no garbage.
    [MadeOnce]
    private readonly BoxCache<BackRecord> records = new(static (rows, cols) => new BackRecord(0, 0, new bool[rows, cols], 0, 0));

    /// <summary>The lines the preview marked are cleared, in the model and on the screen, and scored; false when there were none.</summary>
    public bool cutBlock()
    {
        var lines = predicted;
        var cleared = Vector3.Zero;
        for (var r = 0; r < MAX_ROWS; r++)
        {
            for (var c = 0; c < MAX_COLUMNS; c++)
            {
                var glowing = mapCut[r, c];
                if (glowing is null)
                {
                    continue;
                }
                burst.Collect(glowing.GameObject.Position, IsOccupied(r, c) ? Model.Board.ColourAt(r, c) : glowing.type);
                if (map[r, c] is { } boardCell)
                {
                    boardCell.GameObject.SetParent(null, keepWorld: true);
                    boardCell.Hint();
                    map[r, c] = null;
                }
                cleared += glowing.GameObject.Position;
                glowing.ceilBlock();
                mapCut[r, c] = null;
            }
        }
        Model.Board.Clear(lines.Rows, lines.Columns);
        predicted = DropOutcome.Refused;
        var cells = lines.CellsCleared;
        var off = lines.Score;
        souce = BoardRules.AddPoints(souce, off);
        PlayClearSounds(off);
        burst.Fire(off);
        textSouce.addToText(souce);
        if (cells == 0)
        {
            return false;
        }
        // Shown over the middle of the cleared cells; a clear also ends the chance to undo.
        praise.Show(off, cleared / cells);
        backCtr = null;
        canBack = false;
        return true;
    }

    private void PlayClearSounds(int off)
    {
        var audio = AudioPlayCtr.instance;
        switch (BoardRules.TierOf(off))
        {
            case ClearTier.Unbelievable:
                audio.playVoice(1, unbelievableEffect);
                audio.playVoice(2, multiLine);
                break;
            case ClearTier.Cool:
                audio.playVoice(1, coolEffect);
                audio.playVoice(2, doubleLine);
                break;
            case ClearTier.Great:
                audio.playVoice(1, greatEffect);
                audio.playVoice(2, singleLine);
                break;
            case ClearTier.Normal:
                audio.playVoice(1, normalEffect);
                break;
        }
    }

    /// <summary>True when no piece of the list fits anywhere; sets every piece's <c>canSet</c> on the way.</summary>
    public bool checkList(List<SquareCtr> list)
    {
        var result = true;
        // Asked of the tray's own pieces, the model's tray learns which fit too.
        var tray = ReferenceEquals(list, PreSquare.instance.list) ? Model.Tray : null;
        for (var i = 0; i < list.Count; i++)
        {
            var fits = BoardRules.FitsAnywhere(Model.Board.Rows, list[i].shape);
            tray?.SetCanSet(i, fits);
            list[i].setCanSet(fits);
            result &= !fits;
        }
        return result;
    }

    private void StoreScores() => PrefKeys.StoreScore(Engine.Prefs, souce);
}
