using System.Numerics;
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

    private static readonly int[][] Probes =
    [
        Filled(3, 3), Filled(2, 2), Filled(1, 5), Filled(5, 1),
    ];

    private static readonly int[] Single = Filled(1, 1);

    private readonly int[] after = new int[Size];

    /// <summary>
    /// The best drop of the given shapes, board and shapes as row masks (see <see cref="BoardRules"/>; null
    /// entries are pieces that cannot be taken; a bomb is given as <paramref name="bombSlot"/>), or null when
    /// nothing fits.
    /// </summary>
    public ChosenDrop? Choose(ReadOnlySpan<int> board, ReadOnlySpan<int[]?> shapes, int bombSlot = -1)
    {
        ChosenDrop? best = null;
        for (var slot = 0; slot < shapes.Length; slot++)
        {
            var shape = slot == bombSlot ? Single : shapes[slot];
            if (shape is null)
            {
                continue;
            }
            var width = Width(shape);
            for (var row = 0; row <= Size - shape.Length; row++)
            {
                for (var column = 0; column <= Size - width; column++)
                {
                    var outcome = BoardRules.Evaluate(board, shape, row, column);
                    if (!outcome.Fits)
                    {
                        continue;
                    }
                    int cleared;
                    if (slot == bombSlot)
                    {
                        // A bomb empties its row and its column; it scores nothing, so it counts as clearing nothing.
                        cleared = 0;
                        BoardRules.AfterBlast(board, row, column, after);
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

    /// <summary>The best drop (as the row masks' <see cref="Choose(ReadOnlySpan{int}, ReadOnlySpan{int[]}, int)"/>) over [row, column] grids of flags.</summary>
    public ChosenDrop? Choose(bool[,] board, ReadOnlySpan<bool[,]?> shapes, int bombSlot = -1)
    {
        var rows = new int[]?[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            rows[i] = shapes[i] is { } shape ? BoardRules.Rows(shape) : null;
        }
        return Choose(BoardRules.Rows(board), rows, bombSlot);
    }

    /// <summary>How open a board is (higher is better), by the measure this chooser ranks drops with.</summary>
    public static int Openness(ReadOnlySpan<int> board)
    {
        var open = 0;
        foreach (var probe in Probes)
        {
            var width = Width(probe);
            for (var row = 0; row <= Size - probe.Length; row++)
            {
                for (var column = 0; column <= Size - width; column++)
                {
                    if (BoardRules.Fits(board, probe, row, column))
                    {
                        open++;
                    }
                }
            }
        }
        // The edge of the board shuts a cell in as much as a taken neighbour does.
        for (var r = 0; r < Size; r++)
        {
            var line = board[r];
            var up = r == 0 ? BoardRules.FullLine : board[r - 1];
            var down = r == Size - 1 ? BoardRules.FullLine : board[r + 1];
            var left = line << 1 | 1;
            var right = line >> 1 | 1 << (Size - 1);
            var shut = ~line & up & down & left & right & BoardRules.FullLine;
            open -= ShutInCost * BitOperations.PopCount((uint)shut);
        }
        return open;
    }

    public static int Openness(bool[,] board) => Openness(BoardRules.Rows(board));

    // How many columns the shape's box spans: up to its rightmost square.
    private static int Width(int[] shape)
    {
        var any = 0;
        foreach (var row in shape)
        {
            any |= row;
        }
        return 32 - BitOperations.LeadingZeroCount((uint)any);
    }

    private static int[] Filled(int rows, int columns)
    {
        var shape = new int[rows];
        Array.Fill(shape, (1 << columns) - 1);
        return shape;
    }
}
