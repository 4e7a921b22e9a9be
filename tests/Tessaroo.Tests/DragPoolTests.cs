using Tessaroo.Runtime;

namespace Tessaroo.Tests;

/// <summary>
/// The pools hold, before a piece is picked up, what its drag takes: the pick-up, the carry, the preview and the
/// predicted cells make nothing, from the first drag of a new screen on.
/// </summary>
public class DragPoolTests
{
    public static TheoryData<string> Drags() => ["the first deal round the board", "a row and a column predicted"];

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_makes_nothing(string drag)
    {
        // The same drag once before, so that only the game's own making is counted, not the runtime's first calls.
        Measure(drag);
        Assert.Equal((0, 0), Measure(drag));
    }

    [Fact]
    public void A_bomb_that_blows_up_under_a_carried_piece_takes_no_copy_the_pools_did_not_hold()
    {
        // The blast makes a cell for each empty cell of its row and column while the preview is shown.
        // (Its sound and its smoke make a little garbage of their own, piece in hand or not: not counted here.)
        Assert.Equal(0, Measure("a bomb going off meanwhile").Made);
    }

    private static (long Bytes, int Made) Measure(string drag)
    {
        var game = BoardTestKit.Game();
        var (carry, predicted) = drag switch
        {
            "a row and a column predicted" => (RowAndColumn(game), 17),
            "a bomb going off meanwhile" => (BombGoingOff(game), 9),
            _ => (RoundTheBoard(game), 0),
        };
        var copies = Copies();
        var before = GC.GetAllocatedBytesForCurrentThread();
        carry();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(predicted, game.Predicted().Count);
        return (bytes, Copies() - copies);
    }

    private static int Copies()
    {
        var pools = PoolManager.Instance;
        return pools.Templates.Sum(t => pools.PoolOf(t)!.Count);
    }

    // The middle piece of the deal the screen was loaded with, over every cell of the board in turn.
    private static Action RoundTheBoard(GameHarness game)
    {
        var piece = game.Tray.list[1];
        return () =>
        {
            game.PickUp(piece);
            for (var cell = 0; cell < 81; cell++)
            {
                game.MoveOver(piece, cell / 9, cell % 9);
            }
        };
    }

    // A single square over the crossing of a row and a column it completes: 17 predicted cells, again and again.
    private static Action RowAndColumn(GameHarness game)
    {
        game.FillRow(2, except: 6);
        game.FillColumn(6, except: 2);
        var piece = game.GiveTray(2, 2, 2)[1];
        return () =>
        {
            game.PickUp(piece);
            for (var i = 0; i < 3; i++)
            {
                game.MoveOver(piece, 0, 0);
                game.MoveOver(piece, 2, 6);
            }
        };
    }

    // A bomb set off at the top of column 4 blows up while a bar of three, alone in the tray, is carried to and
    // fro over row 4, which it completes: 16 cells of smoke beside the preview and the prediction.
    private static Action BombGoingOff(GameHarness game)
    {
        game.FillRow(4, except: [3, 4, 5]);
        game.Tray.ChangBomb();
        game.RunFrames(1);
        game.DragPieceTo(game.Tray.list[1], 0, 4);
        Assert.True(game.Board.isBomb);
        var piece = game.GiveTray(8)[0];
        return () =>
        {
            game.PickUp(piece);
            for (var i = 0; i < 120 && game.Board.isBomb; i++)
            {
                game.MoveOver(piece, 4, i % 2 == 0 ? 3 : 0);
            }
            Assert.False(game.Board.isBomb);
            game.MoveOver(piece, 4, 0);
            game.MoveOver(piece, 4, 3);
        };
    }
}
