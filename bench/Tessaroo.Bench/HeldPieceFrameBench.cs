using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Platform;

namespace Tessaroo.Bench;

/// <summary>
/// One headless frame of a game in progress while the player holds a piece and drags it back and forth over
/// the board: pointer routing, the drag move with the preview and the line prediction, the lift, every frame step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class HeldPieceFrameBench
{
    private const float Frame = 1f / 60f;
    private Engine engine = null!;
    private float baseX;
    private float baseY;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        var host = BenchGame.Start(seed: 5, frames: 60);

        // A board two thirds full with row 4 and column 4 open but for three cells, and a bar of three in hand.
        var board = GameHelp.instance;
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if ((r + c) % 3 != 0 && r != 4)
                {
                    board.FillCell(r, c, 0);
                }
            }
        }
        var tray = PreSquare.instance;
        tray.createGuidance(2);
        tray.BackSquare(new BackRecord(8, 2, new bool[1, 3], 0, 0));
        host.RunFrames(2, Frame);
        var piece = tray.list[0];
        var at = piece.GameObject.Position;
        host.Engine.Pointer.Down(at.X, at.Y);
        host.RunFrames(10, Frame);
        baseX = at.X;
        baseY = at.Y + 600;
        host.Engine.Pointer.Move(baseX, baseY);
        host.RunFrames(300, Frame);
        engine = host.Engine;
    }

    [Benchmark]
    public void HeldAndDragged()
    {
        // Sway by up to two cells, so the preview and the prediction are rebuilt at new places.
        step = (step + 1) % 8;
        engine.Pointer.Move(baseX + (step - 4) * 23f, baseY);
        engine.Step(Frame);
    }
}
