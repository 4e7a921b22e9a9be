using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Pieces;

namespace Tessaroo.Tests;

public class TrayTests
{
    [Theory]
    [InlineData(0, 20)]
    [InlineData(999, 20)]
    [InlineData(1000, 21)]
    [InlineData(9999, 29)]
    [InlineData(10000, 30)]
    [InlineData(250000, 30)]
    public void The_type_bound_grows_with_the_score(int score, int bound) =>
        Assert.Equal(bound, PreSquare.TypeBound(score));

    [Theory]
    [InlineData(0, 19)]
    [InlineData(5000, 24)]
    [InlineData(40000, 29)]
    public void Deals_never_draw_past_the_bound(int score, int highestType)
    {
        var game = new GameHarness(seed: score + 1);
        game.Board.souce = score;
        var seen = new HashSet<int>();
        for (var deal = 0; deal < 150; deal++)
        {
            game.Tray.createGuidance(2);
            game.Tray.createSquare();
            foreach (var p in game.Tray.list)
            {
                seen.Add(p.type);
                Assert.InRange(p.blockType, 0, 5);
            }
        }
        Assert.Equal(highestType, seen.Max());
        Assert.Equal(0, seen.Min());
    }

    [Fact]
    public void Placing_the_last_piece_deals_three_at_once_and_tests_them()
    {
        var game = new GameHarness();
        game.Settle();
        var last = game.GiveTray(2)[0];
        game.DragPieceTo(last, 0, 0);
        Assert.Equal(3, game.Tray.list.Count);
        Assert.True(game.Tray.needMoveLeft);
        Assert.All(game.Tray.list, p => Assert.True(p.canSet));
        Assert.True(game.Board.IsOccupied(0, 0));
    }

    [Fact]
    public void A_refresh_empties_the_tray_and_deals_one_frame_later()
    {
        var game = new GameHarness();
        game.Settle();
        var old = game.Tray.list.ToList();
        game.Tray.replySquare();
        Assert.Empty(game.Tray.list);
        Assert.All(old, p => Assert.False(p.GameObject.ActiveSelf));
        game.RunFrames(1);
        Assert.Equal(3, game.Tray.list.Count);
        Assert.True(game.Tray.needMoveLeft);
        Assert.False(game.Tray.needCreateSquare);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    public void Undo_gives_the_piece_back_after_the_others_or_alone_after_a_fresh_deal(int inTray, int after)
    {
        var game = new GameHarness();
        game.Settle();
        var types = new[] { 8, 9, 2 }.Take(inTray).ToArray();
        game.GiveTray(types);
        game.Tray.BackSquare(new BackRecord(20, 4, new bool[2, 3], 0, 0));
        Assert.Equal(after, game.Tray.list.Count);
        Assert.Equal((20, 4), (game.Tray.list[^1].type, game.Tray.list[^1].blockType));
        if (inTray < 3)
        {
            Assert.Equal(types, game.Tray.list.Take(inTray).Select(p => p.type));
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void The_bomb_booster_turns_the_middle_or_only_piece(int inTray, int bombIndex)
    {
        var game = new GameHarness();
        game.Settle();
        game.GiveTray(new[] { 8, 9, 7 }.Take(inTray).ToArray());
        game.Tray.ChangBomb();
        for (var i = 0; i < inTray; i++)
        {
            var piece = game.Tray.list[i];
            Assert.Equal(i == bombIndex ? -1 : 1, Math.Sign(piece.type + 0.5));
        }
        var bomb = game.Tray.list[bombIndex];
        Assert.Equal((-1, -1), (bomb.type, bomb.blockType));
        Assert.Single(bomb.map);
        Assert.Equal(1.6f, bomb.map[0, 0].GameObject.LocalScale.X, 3);
        Assert.True(bomb.canSet);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bomb_sits_in_the_middle_of_its_slot_from_the_next_frame_on(int inTray)
    {
        var game = new GameHarness();
        game.Settle();
        // Wide and tall pieces, whose middles lie furthest from their anchors.
        game.GiveTray(new[] { 0, 19, 11 }.Take(inTray).ToArray());
        var slots = game.Tray.list.Select(SlotMiddle).ToList();

        game.Tray.ChangBomb();
        game.RunFrames(1);

        Assert.Equal(slots, game.Tray.list.Select(SlotMiddle).ToList());
        var bomb = game.Tray.list.Single(p => p.type < 0);
        var at = bomb.map[0, 0].GameObject.Position;
        Assert.Equal(SlotMiddle(bomb), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)));
    }

    /// <summary>The middle of a piece's squares in world units, rounded to whole units.</summary>
    private static Vector2 SlotMiddle(SquareCtr piece)
    {
        var s = piece.GameObject.LocalScale.X;
        var p = piece.GameObject.Position;
        return new Vector2(MathF.Round(p.X + piece.LayoutCentre.X * s), MathF.Round(p.Y + piece.LayoutCentre.Y * s));
    }

    [Fact]
    public void The_bomb_booster_on_an_empty_tray_does_nothing()
    {
        var game = new GameHarness();
        game.GiveTray();
        game.Tray.ChangBomb();
        Assert.Empty(game.Tray.list);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Revive_leaves_one_ready_single_square(int inTray)
    {
        var game = new GameHarness();
        game.Settle();
        var old = game.GiveTray(new[] { 19, 19, 19 }.Take(inTray).ToArray());
        game.Tray.replySquareRevive();
        var piece = Assert.Single(game.Tray.list);
        Assert.Equal(2, piece.type);
        Assert.True(piece.canSet);
        Assert.Equal(1f, piece.GameObject.GetComponent<Platform.GroupOpacity>()!.Alpha);
        // The pool may hand the same object back as the new piece; every other old piece is gone.
        Assert.All(old.Where(p => p != piece), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(game.Tray.needMoveLeft);
    }

    [Fact]
    public void The_slide_in_covers_half_the_way_in_a_quarter_second_and_a_long_frame_ends_it()
    {
        var game = new GameHarness();
        game.Settle();
        game.Tray.replySquare();
        game.Host.Step(0.125f);
        Assert.Equal(1080 - 2160 * 0.125f, game.Tray.Rect.Inset, 3);
        game.Host.Step(0.125f);
        Assert.Equal(540f, game.Tray.Rect.Inset, 3);
        Assert.Equal(1080f, game.Tray.Rect.Width);

        game.Tray.replySquare();
        game.Host.Step(0.6f);
        Assert.Equal(0f, game.Tray.Rect.Inset);
        Assert.False(game.Tray.needMoveLeft);
    }

    [Fact]
    public void Pieces_sit_side_by_side_in_list_order()
    {
        var game = new GameHarness();
        game.Settle();
        var xs = game.Tray.list.Select(p => p.GameObject.Position.X + p.LayoutCentre.X * 0.6f).ToList();
        Assert.Equal([180f, 540f, 900f], xs.Select(x => MathF.Round(x)).ToList());
    }
}
