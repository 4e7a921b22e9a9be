using System.Numerics;
using Tessaroo.Cells;
using Tessaroo.Runtime;

namespace Tessaroo.Tests;

public class CellTests
{
    private static BlockCtr NewCell(GameHarness game, bool isBlock)
    {
        var cell = PoolManager.CreateObject(game.Board.block).GetComponent<BlockCtr>()!;
        cell.isBlock = isBlock;
        return cell;
    }

    [Theory]
    [InlineData(true, -1, "bomb", 1f)]
    [InlineData(true, 0, "square0", 1f)]
    [InlineData(true, 1, "square1", 1f)]
    [InlineData(true, 2, "square2", 1f)]
    [InlineData(true, 3, "square3", 1f)]
    [InlineData(true, 4, "square4", 1f)]
    [InlineData(true, 5, "square5", 1f)]
    [InlineData(true, 6, "square6", 1f)]
    [InlineData(true, -2, "square6", 1f)]
    [InlineData(false, 3, "square0", 0f)]
    [InlineData(false, -1, "square0", 0f)]
    public void A_cell_shows_the_visual_of_its_colour_and_a_placeholder_shows_nothing(bool isBlock, int colour, string visual, float opacity)
    {
        var game = BoardTestKit.Game();
        var cell = NewCell(game, isBlock);
        cell.initBlock(colour);
        Assert.Equal(colour, cell.type);
        Assert.Equal(visual, cell.VisualName());
        Assert.Equal(opacity, cell.VisualOpacity());
        Assert.Same(cell.GameObject, cell.blcok!.Parent);
        Assert.Equal(cell.GameObject.Position, cell.blcok.Position);
    }

    [Fact]
    public void A_second_colouring_gives_the_first_visual_back()
    {
        var game = BoardTestKit.Game();
        var cell = NewCell(game, isBlock: true);
        cell.initBlock(2);
        var first = cell.blcok!;
        var pool = PoolManager.Instance.PoolOf(cell.square2)!;
        var used = pool.CountUsedItems;

        cell.initBlock(5);

        Assert.False(first.ActiveSelf);
        Assert.Null(first.Parent);
        Assert.Equal(used - 1, pool.CountUsedItems);
        Assert.Single(cell.GameObject.Children, c => c.Name.StartsWith("square", StringComparison.Ordinal));
        Assert.Equal("square5", cell.VisualName());
    }

    [Fact]
    public void A_cleared_cell_fades_for_half_a_second_and_goes_back_to_the_pool()
    {
        var game = BoardTestKit.Game();
        game.FillRow(0, except: 4);
        var piece = game.GiveTray(2, 2)[0];
        game.PickUp(piece);
        game.MoveOver(piece, 0, 4);
        var predicted = game.Board.mapCut[0, 0]!;
        var visual = predicted.blcok!;
        var visualPool = PoolManager.Instance.PoolOf(predicted.square1)!;

        game.Host.Pointer.Release();
        game.Host.Step(0.25f); // the drop, then the first frame step of the fade
        Assert.True(predicted.GameObject.ActiveSelf);
        Assert.Equal(0.25f, predicted.VisualOpacity(), 4);
        var inUse = visualPool.CountUsedItems;

        game.Host.Step(0.30f);
        Assert.False(predicted.GameObject.ActiveSelf);
        Assert.Null(predicted.GameObject.Parent);
        Assert.False(predicted.ceil);
        Assert.Null(predicted.blcok);
        Assert.Equal(0.55f, visual.GetComponent<Platform.Image>()!.Opacity, 4);
        Assert.False(visual.ActiveSelf);
        Assert.Equal(inUse - 9, visualPool.CountUsedItems);
    }

    [Fact]
    public void Predicted_cells_taken_again_from_the_pool_glow_at_full_size_from_the_start()
    {
        var game = BoardTestKit.Game();
        var pieces = game.GiveTray(2, 2);
        game.FillRow(0, except: 4);
        game.DragPieceTo(pieces[0], 0, 4);
        // The cleared row's glows grew while they faded out; their cells went back to the pool.
        game.RunFrames(40);
        Assert.Empty(game.Predicted());

        game.FillRow(1, except: 4);
        game.PickUp(pieces[1]);
        game.MoveOver(pieces[1], 1, 4);

        var predicted = game.Predicted();
        Assert.Equal(9, predicted.Count);
        Assert.All(predicted, cell =>
        {
            Assert.True(cell.clearGlow!.ActiveSelf);
            Assert.Equal(Vector3.One, cell.clearGlow.LocalScale);
        });
        game.LetGo();
    }

    [Fact]
    public void An_undone_cell_blinks_for_about_1_8_seconds_at_60_frames_a_second()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(2, 2)[0];
        game.DragPieceTo(piece, 3, 3);
        var cell = game.Board.map[3, 3]!;
        game.Board.RewardedAd();
        Assert.Null(game.Board.map[3, 3]);

        var opacities = new List<float>();
        var frames = 0;
        while (cell.GameObject.ActiveSelf && frames < 200)
        {
            game.RunFrames(1);
            frames++;
            if (cell.blcok is not null)
            {
                opacities.Add(cell.VisualOpacity());
            }
        }

        Assert.Equal(0.9833f, opacities[0], 3);
        Assert.Equal(0.0167f, opacities[58], 3); // 59 frames: just before one second
        Assert.Equal(0.9833f, opacities[60], 3); // back up just after one second
        Assert.InRange(frames, 108, 110); // about 1.8 s
        // Float steps of 1/60 land a hair above 0.2, which costs one more frame.
        Assert.InRange(opacities[^1], 0.18f, 0.2f);
        Assert.Equal(0f, cell.twinkleTime);
        Assert.Null(cell.GameObject.Parent);
    }

    [Fact]
    public void A_blink_whose_time_runs_out_exactly_still_ends()
    {
        var game = BoardTestKit.Game();
        var piece = game.GiveTray(2, 2)[0];
        game.DragPieceTo(piece, 3, 3);
        var cell = game.Board.map[3, 3]!;
        game.Board.RewardedAd();

        game.Host.RunFrames(4, 0.5f); // 2 - 4 x 0.5 is exactly 0
        Assert.True(cell.GameObject.ActiveSelf);
        game.Host.RunFrames(1, 0.5f);
        Assert.False(cell.GameObject.ActiveSelf);
        Assert.Equal(0f, cell.twinkleTime);
    }
}
