using Tessaroo.Cells;
using Tessaroo.Design;
using Tessaroo.Pieces;

namespace Tessaroo.Tests;

public class BombUndoTests
{
    /// <summary>Turns the second tray piece into the bomb and returns it.</summary>
    private static SquareCtr MakeBomb(GameHarness game)
    {
        game.Tray.ChangBomb();
        game.RunFrames(1);
        return game.Tray.list[1];
    }

    private static (int Row, int Column) CellAt(GameHarness game, BlockCtr cell)
    {
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if (game.Board.CellCentre(r, c) == cell.GameObject.Position)
                {
                    return (r, c);
                }
            }
        }
        return (-1, -1);
    }

    /// <summary>The cells of the board object showing smoke, in the order they were made or moved there.</summary>
    private static List<BlockCtr> Smoking(GameHarness game) =>
        game.Board.GameObject.Children
            .Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<BlockCtr>())
            .OfType<BlockCtr>()
            .Where(c => c.smokeGo.ActiveSelf)
            .ToList();

    [Fact]
    public void The_blast_smokes_the_cross_nearest_first_below_above_right_left()
    {
        var game = BoardTestKit.Game();
        var bomb = MakeBomb(game);
        game.Host.Audio.Plays.Clear();
        game.DragPieceTo(bomb, 4, 4);
        Assert.True(game.Board.isBomb);
        var bombCell = game.Board.map[4, 4]!;
        Assert.True(bombCell.bombGO.ActiveSelf);
        Assert.Null(bombCell.blcok);

        Assert.True(game.Host.StepUntil(() => !game.Board.isBomb, 60));

        List<(int, int)> order = [];
        for (var i = 1; i <= 4; i++)
        {
            order.AddRange([(4 + i, 4), (4 - i, 4), (4, 4 + i), (4, 4 - i)]);
        }
        Assert.Equal(order, Smoking(game).Select(c => CellAt(game, c)));
        Assert.All(Smoking(game), c => Assert.Null(c.blcok));
        Assert.Empty(game.Occupied());
        Assert.Equal([Clips.PickUp, Clips.Place], game.Channel(1));
        Assert.Equal([Clips.Bomb], game.Channel(2));

        // The smoke and the explosion end by themselves and give their cells back.
        var smoke = Smoking(game);
        game.RunFrames(60);
        Assert.All(smoke, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(bombCell.GameObject.ActiveSelf);
        Assert.Null(bombCell.GameObject.Parent);
    }

    [Fact]
    public void A_bomb_in_the_corner_clears_its_row_and_column_through_the_blast_and_scores_nothing()
    {
        var game = BoardTestKit.Game();
        game.FillRow(0, except: 0);
        game.Fill(5, 0);
        game.Fill(1, 1);
        game.Fill(8, 8);
        game.Board.souce = 70;
        var bomb = MakeBomb(game);
        game.Host.Audio.Plays.Clear();

        game.PickUp(bomb);
        game.MoveOver(bomb, 0, 0);
        Assert.Empty(game.Predicted()); // the row it completes is not predicted
        game.LetGo();
        Assert.False(game.Board.canBack);
        Assert.NotNull(game.Board.backCtr);
        Assert.True(game.Host.StepUntil(() => !game.Board.isBomb, 60));

        Assert.Equal([(1, 1), (8, 8)], game.Occupied());
        Assert.Equal(16, Smoking(game).Count);
        Assert.Equal(70, game.Board.souce);
        Assert.Equal(0, game.Board.playsetNum);
        Assert.Equal([Clips.PickUp, Clips.Place], game.Channel(1));
        Assert.Equal([Clips.Bomb], game.Channel(2));
    }

    [Fact]
    public void Only_the_end_of_the_explosion_tests_the_tray_again()
    {
        var game = BoardTestKit.Game();
        var pieces = game.GiveTray(8, 2); // bar of three, and the piece that becomes the bomb
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if ((r, c) != (4, 4))
                {
                    game.Fill(r, c);
                }
            }
        }
        var bar = pieces[0];
        var bomb = MakeBomb(game);
        game.Board.checkList(game.Tray.list);
        Assert.False(bar.canSet);

        game.DragPieceTo(bomb, 4, 4);
        Assert.True(game.Host.StepUntil(() => !game.Board.isBomb, 60));
        Assert.False(bar.canSet); // the cross is free, but nothing has looked yet
        var bombCell = game.Board.GameObject.Children.Select(o => o.GetComponent<BlockCtr>()).First(c => c!.bombGO.ActiveSelf)!;
        Assert.True(game.Host.StepUntil(() => !bombCell.GameObject.ActiveSelf, 60));
        Assert.True(bar.canSet);
        Assert.False(game.Board._PanelReviveCtr.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_last_piece_dropped_as_a_bomb_is_followed_by_a_deal_and_its_test_before_the_blast()
    {
        var game = BoardTestKit.Game();
        var only = game.GiveTray(19)[0];
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if ((r, c) != (8, 0))
                {
                    game.Fill(r, c);
                }
            }
        }
        game.Tray.ChangBomb();
        game.RunFrames(1);
        Assert.Equal(-1, only.type);
        game.DragPieceTo(only, 8, 0);

        // The board is full with the bomb on it: the new deal fits nowhere while the bomb is still pending.
        Assert.True(game.Board.isBomb);
        Assert.Equal(3, game.Tray.list.Count);
        Assert.All(game.Tray.list, p => Assert.False(p.canSet));
        Assert.True(game.Board._PanelReviveCtr.GameObject.ActiveSelf);
        Assert.Equal(0, game.Board.playsetNum);
    }

    [Fact]
    public void Undo_takes_back_exactly_the_placed_squares_and_returns_the_piece()
    {
        var game = BoardTestKit.Game();
        game.Fill(3, 3); // under the empty corner of the piece's box
        game.Fill(7, 7);
        game.Board.souce = 30;
        var pieces = game.GiveTray(3, 8);
        game.DragPieceTo(pieces[0], 3, 3); // 010 / 111: (3, 4), (4, 3), (4, 4), (4, 5)
        var placed = new[] { (3, 4), (4, 3), (4, 4), (4, 5) }.Select(p => game.Board.map[p.Item1, p.Item2]!).ToList();
        // Another piece refused in between does not touch the record.
        game.DragPieceTo(pieces[1], 7, 6);
        Assert.Equal([pieces[1]], game.Tray.list);
        Assert.True(game.Board.canBack);

        game.Board.RewardedAd();

        Assert.Equal([(3, 3), (7, 7)], game.Occupied());
        Assert.All(placed, c =>
        {
            Assert.Equal(2f, c.twinkleTime);
            Assert.True(c.GameObject.ActiveSelf);
        });
        Assert.Equal(2, game.Tray.list.Count);
        var back = game.Tray.list[1];
        Assert.Equal((3, 1), (back.type, back.blockType));
        Assert.False(game.Board.canBack);
        Assert.Null(game.Board.backCtr);
        Assert.Equal((30, 1), (game.Board.souce, game.Board.playsetNum));

        // The freed cells take a piece at once, while the old squares still blink.
        game.DragPieceTo(back, 3, 3);
        Assert.Equal(6, game.Occupied().Count);
    }

    [Fact]
    public void Undo_after_the_tray_emptied_discards_the_new_deal()
    {
        var game = BoardTestKit.Game();
        var last = game.GiveTray(9)[0];
        game.DragPieceTo(last, 6, 2);
        var dealt = game.Tray.list.ToList();
        Assert.Equal(3, dealt.Count);

        game.Board.RewardedAd();

        Assert.Empty(game.Occupied());
        var back = Assert.Single(game.Tray.list);
        Assert.Equal((9, 1), (back.type, back.blockType));
        Assert.All(dealt.Where(p => p != back), p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Nothing_can_be_undone_after_a_placement_that_cleared_a_line()
    {
        var game = BoardTestKit.Game();
        game.FillRow(5, except: 8);
        game.Fill(0, 0);
        var pieces = game.GiveTray(5, 2); // bar of two down: (4, 8) and (5, 8)
        game.DragPieceTo(pieces[0], 4, 8);
        Assert.False(game.Board.canBack);
        Assert.Null(game.Board.backCtr);

        game.Board.RewardedAd();
        Assert.Equal([(0, 0), (4, 8)], game.Occupied());
        Assert.Equal([pieces[1]], game.Tray.list);
    }
}
