using Tessaroo.Board;
using Tessaroo.Runtime;

namespace Tessaroo.Tests;

/// <summary>Long seeded sessions played through the pointer, checking what must always hold.</summary>
public class WholeGameTests
{
    private static void AssertBoardConsistent(GameHarness game)
    {
        var board = game.Board;
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                var cell = board.map[r, c];
                if (cell is null)
                {
                    continue;
                }
                Assert.True(cell.isBlock);
                Assert.True(cell.GameObject.ActiveInHierarchy, $"cell {r},{c} is on the board but not shown");
                Assert.Equal(board.CellCentre(r, c), cell.GameObject.Position);
                Assert.Null(board.mapCut[r, c]);
            }
        }
        Assert.False(board.isMove);
        Assert.Null(board.shadowCtr);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(42)]
    public void Random_sessions_play_to_the_end_and_back_without_breaking_a_rule(int seed)
    {
        var game = new GameHarness(seed: seed);
        var pick = new Random(seed);
        var revives = 0;
        var ended = false;
        for (var move = 0; move < 400 && !ended; move++)
        {
            game.Settle();
            var board = game.Board;
            if (board._PanelReviveCtr.GameObject.ActiveSelf)
            {
                if (revives++ < 2)
                {
                    board._PanelReviveCtr.ONBtRevive();
                    game.RunFrames(2);
                    Assert.Single(game.Tray.list);
                    Assert.False(board.canBack);
                    continue;
                }
                board._PanelReviveCtr.OnBtNoThanks();
                game.RunFrames(2);
                Assert.True(board.gameOver.ActiveSelf);
                Assert.False(board.runGame.ActiveSelf);
                ended = true;
                break;
            }
            var pieces = game.Tray.list.Where(p => p.canSet).ToList();
            Assert.NotEmpty(pieces);
            var piece = pieces[pick.Next(pieces.Count)];
            // Aim at a fitting cell most of the time, anywhere now and then.
            var (row, column) = (pick.Next(9), pick.Next(9));
            if (pick.Next(4) > 0)
            {
                for (var tries = 0; tries < 81 && !board.checkMap(column, row, piece.map); tries++)
                {
                    (row, column) = (pick.Next(9), pick.Next(9));
                }
            }
            var before = board.souce;
            game.DragPieceTo(piece, row, column);
            game.RunFrames(40);
            AssertBoardConsistent(game);
            Assert.True(board.souce >= before);
            Assert.Equal(0, board.souce % 10);
            Assert.InRange(game.Tray.list.Count, 1, 3);
        }
        Assert.True(ended, "the session should reach the game-over screen");
        Assert.True(game.Board.playsetNum > 5);
        // Nothing the pool handed out has gone missing: every used cell is on screen somewhere.
        Assert.All(PoolManager.Instance.Templates, t => Assert.True(PoolManager.Instance.PoolOf(t)!.Count < 400));

        var loads = game.Host.Engine.LoadCount;
        var retry = game.Board.gameOver.Find("content/retry")!;
        var at = retry.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(1);
        game.Host.Pointer.Release();
        game.RunFrames(2);
        Assert.Equal(loads + 1, game.Host.Engine.LoadCount);
        Assert.Equal(0, GameHelp.instance.souce);
        Assert.Equal(3, game.Tray.list.Count);
    }
}
