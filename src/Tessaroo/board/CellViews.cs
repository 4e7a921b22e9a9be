using Tessaroo.Cells;

namespace Tessaroo.Board;

/// <summary>
/// The board's cells on the screen, [row, column]: the cell that shows each taken cell of the model (none for
/// a free one, or while a blast or a clear animates it away). Only the board's steps change them, together
/// with the model.
/// </summary>
public sealed class CellViews
{
    private readonly BlockCtr?[] cells = new BlockCtr?[GameHelp.MAX_ROWS * GameHelp.MAX_COLUMNS];

    /// <summary>No cell shows anything: the board of a new game.</summary>
    internal void Clear() => Array.Clear(cells);

    public BlockCtr? this[int row, int column]
    {
        get => cells[row * GameHelp.MAX_COLUMNS + column];
        internal set => cells[row * GameHelp.MAX_COLUMNS + column] = value;
    }
}
