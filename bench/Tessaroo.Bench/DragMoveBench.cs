using BenchmarkDotNet.Attributes;
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Bench;

/// <summary>
/// One drag move over a board two thirds full, at a spot where the single square completes row 4 and
/// column 4: every move snaps, tests the fit, and releases and remakes the 17 predicted cells.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DragMoveBench
{
    private HeadlessHost host = null!;
    private GameHelp board = null!;
    private SquareCtr piece = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchGame.Start(seed: 7, frames: 40);
        board = GameHelp.instance;

        // Row 4 and column 4 full but for their crossing, and 38 more cells that complete nothing else:
        // 54 of 81 cells taken.
        var filled = 0;
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                var onCross = r == 4 || c == 4;
                var keepOpen = r == 4 && c == 4;
                // Outside the cross, leave one cell of every row and column free so no other line fills.
                var elsewhere = !onCross && (r + c) % 8 != 0 && filled < 54;
                if (!keepOpen && (onCross || elsewhere))
                {
                    board.FillCell(r, c, 0);
                    filled++;
                }
            }
        }

        var tray = PreSquare.instance;
        tray.createGuidance(2);
        tray.BackSquare(new BackRecord(2, 3, new bool[1, 1], 0, 0));
        host.RunFrames(1);
        piece = tray.list[0];
        piece.GameObject.LocalScale = new System.Numerics.Vector3(0.9f);
        var anchor = piece.map[0, 0].GameObject.Position;
        piece.GameObject.Position += board.CellCentre(4, 4) - anchor;

        // The first move makes the preview; warm the pools past the 17 predicted cells.
        for (var i = 0; i < 4; i++)
        {
            board.dragSet(piece);
        }
        if (CountPredicted() != 17)
        {
            throw new InvalidOperationException($"expected 17 predicted cells, got {CountPredicted()} ({filled} filled)");
        }
    }

    private int CountPredicted()
    {
        var n = 0;
        foreach (var cell in board.mapCut)
        {
            if (cell is not null)
            {
                n++;
            }
        }
        return n;
    }

    [Benchmark]
    public void DragMove() => board.dragSet(piece);
}
