using System.Numerics;

namespace Tessaroo.Commands;

/// <summary>How big a clear is; each tier has its own praise and line sounds.</summary>
public enum ClearTier
{
    /// <summary>Nothing cleared.</summary>
    None,

    /// <summary>One line (10 to 90 points).</summary>
    Normal,

    /// <summary>Two lines (91 to 180 points).</summary>
    Great,

    /// <summary>Three lines (181 to 270 points).</summary>
    Cool,

    /// <summary>Four lines or more (271 points and up).</summary>
    Unbelievable,
}

/// <summary>What a drop of one piece at one cell would do. Bit r of <see cref="Rows"/> is row r, bit c of <see cref="Columns"/> column c.</summary>
public readonly record struct DropOutcome(bool Fits, int Row, int Column, int Rows, int Columns, int CellsCleared)
{
    public static readonly DropOutcome Refused = new(false, 0, 0, 0, 0, 0);

    /// <summary>The points the drop scores: 10 for every cleared cell, a crossing counted once.</summary>
    public int Score => CellsCleared * BoardRules.PointsPerCell;

    public int LinesCleared => BitOperations.PopCount((uint)Rows) + BitOperations.PopCount((uint)Columns);

    public ClearTier Tier => BoardRules.TierOf(Score);
}

/// <summary>
/// The board's rules, the game's one copy of them: where a piece fits, what a drop would clear and score, the
/// board after a drop or a blast. A board is nine row masks, row 0 at the top, bit c of a row its column c;
/// a shape is its box's rows as masks the same way, [0] its top row, bit 0 its left column. Nothing here
/// touches the screen, the pool or the game. The overloads over [row, column] grids of flags read the same
/// rules for the tests and the soak.
/// </summary>
public static class BoardRules
{
    public const int Size = 9;
    public const int PointsPerCell = 10;

    /// <summary>A row or a column with every cell taken.</summary>
    public const int FullLine = (1 << Size) - 1;

    /// <summary>
    /// The highest score a game counts to: points past it are not added. It leaves room above it for the
    /// rivals the game-over screen makes up over the best score, so no score, best or rival ever overflows.
    /// </summary>
    public const int MaxScore = 2_000_000_000;

    /// <summary>The score after <paramref name="points"/> more, stopping at <see cref="MaxScore"/>.</summary>
    public static int AddPoints(int score, int points) => (int)Math.Min((long)score + points, MaxScore);

    /// <summary>Whether the shape fits with its box's top-left corner at the cell: every filled square on a free cell of the board.</summary>
    public static bool Fits(ReadOnlySpan<int> board, ReadOnlySpan<int> shape, int row, int column)
    {
        for (var i = 0; i < shape.Length; i++)
        {
            var squares = shape[i];
            if (squares == 0)
            {
                continue;
            }
            var r = row + i;
            if (r < 0 || r >= Size)
            {
                return false;
            }
            var at = At(squares, column);
            if (at < 0 || (board[r] & at) != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the shape fits anywhere on the board.</summary>
    public static bool FitsAnywhere(ReadOnlySpan<int> board, ReadOnlySpan<int> shape)
    {
        for (var row = 0; row < Size; row++)
        {
            for (var column = 0; column < Size; column++)
            {
                if (Fits(board, shape, row, column))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>What dropping an ordinary piece (not the bomb) at the cell would do.</summary>
    public static DropOutcome Evaluate(ReadOnlySpan<int> board, ReadOnlySpan<int> shape, int row, int column)
    {
        if (!Fits(board, shape, row, column))
        {
            return DropOutcome.Refused with { Row = row, Column = column };
        }
        int fullRows = 0, fullColumns = FullLine;
        for (var r = 0; r < Size; r++)
        {
            var i = r - row;
            var line = board[r] | (i >= 0 && i < shape.Length ? At(shape[i], column) : 0);
            if (line == FullLine)
            {
                fullRows |= 1 << r;
            }
            fullColumns &= line;
        }
        var nRows = BitOperations.PopCount((uint)fullRows);
        var nColumns = BitOperations.PopCount((uint)fullColumns);
        var cleared = (nRows + nColumns) * Size - nRows * nColumns;
        return new DropOutcome(true, row, column, fullRows, fullColumns, cleared);
    }

    /// <summary>The board after an ordinary piece went down as the outcome says, written into <paramref name="into"/>: its squares placed, the full lines emptied.</summary>
    public static void After(ReadOnlySpan<int> board, ReadOnlySpan<int> shape, DropOutcome outcome, Span<int> into)
    {
        board.CopyTo(into);
        if (!outcome.Fits)
        {
            return;
        }
        Place(into, shape, outcome.Row, outcome.Column);
        Clear(into, outcome.Rows, outcome.Columns);
    }

    /// <summary>The shape's squares put down with its box's top-left corner at the cell; where it fits, as <see cref="Fits(ReadOnlySpan{int}, ReadOnlySpan{int}, int, int)"/> says.</summary>
    public static void Place(Span<int> board, ReadOnlySpan<int> shape, int row, int column)
    {
        for (var i = 0; i < shape.Length; i++)
        {
            if (shape[i] != 0)
            {
                board[row + i] |= At(shape[i], column);
            }
        }
    }

    /// <summary>The rows and the columns of the masks emptied (bit r row r, bit c column c).</summary>
    public static void Clear(Span<int> board, int rows, int columns)
    {
        for (var r = 0; r < Size; r++)
        {
            board[r] = (rows >> r & 1) != 0 ? 0 : board[r] & ~columns;
        }
    }

    /// <summary>The board once a bomb dropped at the cell has gone off, written into <paramref name="into"/>: its row and its column empty. It scores nothing.</summary>
    public static void AfterBlast(ReadOnlySpan<int> board, int row, int column, Span<int> into)
    {
        board.CopyTo(into);
        Clear(into, 1 << row, 1 << column);
    }

    /// <summary>The tier of a clear worth this many points.</summary>
    public static ClearTier TierOf(int points) => points switch
    {
        >= 271 => ClearTier.Unbelievable,
        >= 181 => ClearTier.Cool,
        >= 91 => ClearTier.Great,
        >= 10 => ClearTier.Normal,
        _ => ClearTier.None,
    };

    /// <summary>How many cells are occupied.</summary>
    public static int Count(ReadOnlySpan<int> board)
    {
        var n = 0;
        foreach (var row in board)
        {
            n += BitOperations.PopCount((uint)row);
        }
        return n;
    }

    // A row of a shape moved to start at the column, as a row of the board; -1 when a square falls off it.
    private static int At(int squares, int column)
    {
        if (squares == 0)
        {
            return 0;
        }
        if (column < 0)
        {
            return column <= -Size || (squares & ((1 << -column) - 1)) != 0 ? -1 : squares >> -column;
        }
        if (column >= Size)
        {
            return -1;
        }
        var at = squares << column;
        return (at & ~FullLine) != 0 ? -1 : at;
    }

    // The same rules over [row, column] grids of flags.

    /// <summary>A grid of flags, [row, column], as row masks.</summary>
    public static int[] Rows(bool[,] grid)
    {
        var rows = new int[grid.GetLength(0)];
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < grid.GetLength(1); j++)
            {
                rows[i] |= grid[i, j] ? 1 << j : 0;
            }
        }
        return rows;
    }

    /// <summary>Row masks of the board as a [row, column] grid of flags.</summary>
    public static bool[,] Grid(ReadOnlySpan<int> board)
    {
        var grid = new bool[Size, Size];
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                grid[r, c] = (board[r] >> c & 1) != 0;
            }
        }
        return grid;
    }

    public static bool Fits(bool[,] board, bool[,] shape, int row, int column) => Fits(Rows(board), Rows(shape), row, column);

    public static bool FitsAnywhere(bool[,] board, bool[,] shape) => FitsAnywhere(Rows(board), Rows(shape));

    public static DropOutcome Evaluate(bool[,] board, bool[,] shape, int row, int column) => Evaluate(Rows(board), Rows(shape), row, column);

    public static bool[,] After(bool[,] board, bool[,] shape, DropOutcome outcome)
    {
        Span<int> next = stackalloc int[Size];
        After(Rows(board), Rows(shape), outcome, next);
        return Grid(next);
    }

    public static bool[,] AfterBlast(bool[,] board, int row, int column)
    {
        Span<int> next = stackalloc int[Size];
        AfterBlast(Rows(board), row, column, next);
        return Grid(next);
    }

    public static int Count(bool[,] board) => Count(Rows(board));
}
