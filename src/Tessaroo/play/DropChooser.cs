using Tessaroo.Commands;

namespace Tessaroo.Play;

/// <summary>One drop the autoplay may make: a tray slot and the cell its piece's top-left corner goes to.</summary>
public readonly record struct ChosenDrop(int Slot, int Row, int Column, int CellsCleared, int Openness);

/// <summary>
/// Picks the autoplay's next drop over a plain occupancy grid: the drop that clears most, and among those the
/// one that leaves the board most open. Open means room for the awkward pieces: the places where a 3 x 3
/// square, a 2 x 2 square and a bar of five either way still fit, less three for every empty cell shut in on
/// all four sides. The first best in slot, row, column order wins, so a game is the same every time.
/// Works in buffers of its own, so it makes no garbage however often it runs.
/// </summary>
public sealed class DropChooser
{
    private const int Size = BoardRules.Size;
    private const int ShutInCost = 3;

    private static readonly bool[][,] Probes =
    [
        Filled(3, 3), Filled(2, 2), Filled(1, 5), Filled(5, 1),
    ];

    private static readonly bool[,] Single = Filled(1, 1);

    private readonly bool[,] after = new bool[Size, Size];

    /// <summary>
    /// The best drop of the given shapes (null entries are pieces that cannot be taken; a bomb is given as
    /// <paramref name="bombSlot"/>), or null when nothing fits.
    /// </summary>
    public ChosenDrop? Choose(bool[,] board, ReadOnlySpan<bool[,]?> shapes, int bombSlot = -1)
    {
        ChosenDrop? best = null;
        for (var slot = 0; slot < shapes.Length; slot++)
        {
            var shape = slot == bombSlot ? Single : shapes[slot];
            if (shape is null)
            {
                continue;
            }
            for (var row = 0; row <= Size - shape.GetLength(0); row++)
            {
                for (var column = 0; column <= Size - shape.GetLength(1); column++)
                {
                    var outcome = BoardRules.Evaluate(board, shape, row, column);
                    if (!outcome.Fits)
                    {
                        continue;
                    }
                    int cleared;
                    if (slot == bombSlot)
                    {
                        cleared = Blast(board, row, column);
                    }
                    else
                    {
                        cleared = outcome.CellsCleared;
                        BoardRules.After(board, shape, outcome, after);
                    }
                    var open = Openness(after);
                    if (best is not { } b || cleared > b.CellsCleared || (cleared == b.CellsCleared && open > b.Openness))
                    {
                        best = new ChosenDrop(slot, row, column, cleared, open);
                    }
                }
            }
        }
        return best;
    }

    /// <summary>How open a board is (higher is better), by the measure this chooser ranks drops with.</summary>
    public static int Openness(bool[,] board)
    {
        var open = 0;
        foreach (var probe in Probes)
        {
            for (var row = 0; row <= Size - probe.GetLength(0); row++)
            {
                for (var column = 0; column <= Size - probe.GetLength(1); column++)
                {
                    if (BoardRules.Fits(board, probe, row, column))
                    {
                        open++;
                    }
                }
            }
        }
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                if (!board[r, c] && Taken(board, r - 1, c) && Taken(board, r + 1, c) && Taken(board, r, c - 1) && Taken(board, r, c + 1))
                {
                    open -= ShutInCost;
                }
            }
        }
        return open;
    }

    // The edge of the board shuts a cell in as much as a filled neighbour does.
    private static bool Taken(bool[,] board, int r, int c) => r < 0 || r >= Size || c < 0 || c >= Size || board[r, c];

    // A bomb empties its row and its column; it scores nothing, so it counts as clearing nothing.
    private int Blast(bool[,] board, int row, int column)
    {
        BoardRules.AfterBlast(board, row, column, after);
        return 0;
    }

    private static bool[,] Filled(int rows, int columns)
    {
        var shape = new bool[rows, columns];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                shape[r, c] = true;
            }
        }
        return shape;
    }
}
