using Tessaroo.Pieces;

namespace Tessaroo.Board;

// The bomb's blast across its row and column, and taking back the last placement.
public sealed partial class GameHelp
{
    /// <summary>The bomb goes off: its row and its column emptied in the model, their cells blown away on the screen.</summary>
    public void BombSmoke()
    {
        if (bombX is >= 0 and < MAX_ROWS && bombY is >= 0 and < MAX_COLUMNS)
        {
            map[bombX, bombY] = null;
            for (var i = 1; i < Math.Max(MAX_ROWS, MAX_COLUMNS); i++)
            {
                smokeBlock(bombX + i, bombY);
                smokeBlock(bombX - i, bombY);
                smokeBlock(bombX, bombY + i);
                smokeBlock(bombX, bombY - i);
            }
            Model.Board.Blast(bombX, bombY);
        }
        isBomb = false;
        if (held is { isDrag: true } carried)
        {
            // No preview is shown while a bomb goes off: a piece carried meanwhile shows its own now.
            dragSet(carried);
        }
    }

    private void smokeBlock(int x, int y)
    {
        if (x is < 0 or >= MAX_ROWS || y is < 0 or >= MAX_COLUMNS)
        {
            return;
        }
        var target = map[x, y] ?? createBlock(x, y);
        target.StartSmoke();
        map[x, y] = null;
    }

    public void RewardedAd()
    {
        var record = backCtr;
        if (record is null || record.offX == OFF_BOARD || record.offY == OFF_BOARD)
        {
            return;
        }
        int rows = record.filled.GetLength(0), cols = record.filled.GetLength(1);
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                var row = record.offY + i;
                var column = record.offX + j;
                if (row < 0 || row >= MAX_ROWS || column < 0 || column >= MAX_COLUMNS)
                {
                    continue;
                }
                if (record.filled[i, j] && IsOccupied(row, column))
                {
                    map[row, column]?.Twinkle();
                    map[row, column] = null;
                    Model.Board.Empty(row, column);
                }
            }
        }
        PreSquare.instance.BackSquare(record);
        canBack = false;
        backCtr = null;
    }

    public void SetBackSquare(bool canBack) => this.canBack = canBack;
}
