using Tessaroo.Commands;

namespace Tessaroo.Model;

/// <summary>
/// The board as plain data, the game's one truth of it: which cells are taken, as the row masks
/// <see cref="BoardRules"/> reads (bit c of row r is the cell at row r, column c), and each cell's colour.
/// Every change goes through a step here and tells the game it changed.
/// </summary>
public sealed class BoardCells
{
    public const int Size = BoardRules.Size;

    private readonly int[] rows = new int[Size];
    private readonly int[] colours = new int[Size * Size];
    private readonly GameModel game;

    internal BoardCells(GameModel game) => this.game = game;

    /// <summary>The taken cells, a mask a row, for the rules to read.</summary>
    public ReadOnlySpan<int> Rows => rows;

    public bool IsOccupied(int row, int column) => (rows[row] >> column & 1) != 0;

    /// <summary>The colour of a taken cell (what it was last, for a free one).</summary>
    public int ColourAt(int row, int column) => colours[row * Size + column];

    /// <summary>How many cells are taken.</summary>
    public int Count => BoardRules.Count(rows);

    internal void StartAfresh()
    {
        Array.Clear(rows);
        Array.Clear(colours);
    }

    public void Fill(int row, int column, int colour)
    {
        rows[row] |= 1 << column;
        colours[row * Size + column] = colour;
        game.Changed();
    }

    public void Empty(int row, int column)
    {
        rows[row] &= ~(1 << column);
        game.Changed();
    }

    /// <summary>A piece's squares put down in its colour with its box's top-left corner at the cell, where it fits.</summary>
    public void Place(ReadOnlySpan<int> shape, int row, int column, int colour)
    {
        BoardRules.Place(rows, shape, row, column);
        for (var i = 0; i < shape.Length; i++)
        {
            for (var j = 0; j < Size; j++)
            {
                if ((shape[i] >> j & 1) != 0)
                {
                    colours[(row + i) * Size + column + j] = colour;
                }
            }
        }
        game.Changed();
    }

    /// <summary>A bomb at the cell has gone off: its row and its column emptied.</summary>
    public void Blast(int row, int column)
    {
        BoardRules.AfterBlast(rows, row, column, rows);
        game.Changed();
    }

    /// <summary>The rows and the columns of the masks emptied: the lines a drop completed, or a bomb's.</summary>
    public void Clear(int rowsMask, int columnsMask)
    {
        BoardRules.Clear(rows, rowsMask, columnsMask);
        game.Changed();
    }
}
