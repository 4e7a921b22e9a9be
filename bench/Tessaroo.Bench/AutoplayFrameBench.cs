using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Play;

namespace Tessaroo.Bench;

/// <summary>
/// One headless frame of a game the autoplay is playing: it looks, chooses, carries a piece along its curve
/// with the preview and the prediction following, drops, clears; every frame step of the game with it.
/// A game that fills up ends in a new game, whose loading is not play: the board is emptied when it passes
/// half full, so what is measured is frames of play. The pools grow until they hold the most cells a clear
/// ever has in flight at once, which takes a long game, hence the long warm-up; the test host's record of
/// every sound played is emptied each frame, as it is the rig's and not the game's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class AutoplayFrameBench
{
    private HeadlessHost host = null!;
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchGame.Start(seed: 5, frames: 1);
        host.Engine.SetService(new AutoplaySwitch { On = true });
        engine = host.Engine;
        // Long enough for every piece type, panel and pool size to have been met once.
        for (var i = 0; i < 100000; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void AutoplayFrame() => Frame();

    private void Frame()
    {
        var board = GameHelp.instance;
        if (board.held is null && Occupied(board) > 40)
        {
            Empty(board);
        }
        host.Audio.Plays.Clear();
        engine.Step(BenchGame.Frame);
    }

    internal static int Occupied(GameHelp board)
    {
        var n = 0;
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                n += board.IsOccupied(r, c) ? 1 : 0;
            }
        }
        return n;
    }

    internal static void Empty(GameHelp board)
    {
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                board.EmptyCell(r, c);
            }
        }
        board.checkList(Pieces.PreSquare.instance.list);
    }
}
