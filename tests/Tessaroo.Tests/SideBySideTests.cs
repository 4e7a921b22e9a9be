using Tessaroo.Board;
using Tessaroo.Pieces;

namespace Tessaroo.Tests;

public class SideBySideTests
{
    [Fact]
    public async Task Two_games_on_two_threads_each_play_their_own_board_through_the_game_s_instances()
    {
        using var step = new Barrier(2);
        var bound = TimeSpan.FromSeconds(30);
        var games = Enumerable.Range(0, 2).Select(i => Task.Factory.StartNew(() =>
        {
            var game = new GameHarness(seed: 7 + i);
            game.Settle();
            Assert.True(step.SignalAndWait(bound));
            // Only the first game places a piece, in the corner; the second waits for it.
            var placed = i == 0 && game.PlayAt(0, 0, 0);
            Assert.True(step.SignalAndWait(bound));
            game.RunFrames(1);
            return (GameHelp.instance == game.Board, PreSquare.instance == game.Tray, placed, GameHelp.instance.IsOccupied(0, 0));
        }, TaskCreationOptions.LongRunning));

        var seen = await Task.WhenAll(games);

        Assert.Equal((true, true, true, true), seen[0]);
        Assert.Equal((true, true, false, false), seen[1]);
    }
}
