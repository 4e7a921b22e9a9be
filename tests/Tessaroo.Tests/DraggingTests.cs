/*
 * Plays whole drag gestures against a harness game: press, lift, move, preview, then a drop that
 * lands or is refused. The tests set the pointer and then run frames, because the game reacts to
 * input as its frames advance. Most start from a settled game and hand out known shapes with
 * GiveTray, then compare the piece, the preview and the board. World y grows upward while board
 * rows count downward from the top, and cells are written row first, whereas offX is the column
 * and offY the row.
 */
using System.Numerics;

namespace Tessaroo.Tests;

public class DraggingTests
{
    /// <summary>
    /// Settles the opening deal first, so the tray has stopped sliding and a position read from a
    /// piece is still right when the pointer presses there.
    /// </summary>
    private static GameHarness Game()
    {
        var game = new GameHarness();
        game.Settle();
        return game;
    }

    [Fact]
    public void A_fitting_drop_lands_exactly_on_the_cells_the_preview_showed()
    {
        var game = Game();
        var piece = game.GiveTray(3)[0]; // T, stem up: the top-left of its box is empty
        var start = piece.GameObject.Position;
        game.Host.Pointer.Press(start.X, start.Y);
        // Eight frames outlast the five-frame lift, so the pointer target is worked out with the
        // piece already at its full height above the finger.
        game.RunFrames(8);
        var target = game.PointerFor(piece, 2, 5);
        game.Host.Pointer.MoveTo(target.X, target.Y);
        game.RunFrames(1);

        var preview = game.Board.shadowCtr!;
        Assert.Equal(0.5f, preview.Opacity);
        var shown = new List<(int, int)>();
        for (var i = 0; i < preview.map.GetLength(0); i++)
        {
            for (var j = 0; j < preview.map.GetLength(1); j++)
            {
                if (preview.map[i, j].isBlock)
                {
                    // Map indices are relative to the top-left of the piece's box, so the offsets
                    // turn them into board cells: map[0, 1] with offY 2 and offX 5 is cell (2, 6).
                    shown.Add((preview.offY + i, preview.offX + j));
                }
            }
        }
        // The preview's own position is the centre of the cell under its box's top-left corner,
        // even though this T has no square there.
        Assert.Equal(game.Board.CellCentre(2, 5), preview.GameObject.Position);

        game.Host.Pointer.Release();
        game.RunFrames(1);

        // Scanned row by row like the preview above, because the list comparison below depends on
        // order as well as content.
        var occupied = new List<(int, int)>();
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if (game.Board.IsOccupied(r, c))
                {
                    occupied.Add((r, c));
                    Assert.Equal(game.Board.CellCentre(r, c), game.Board.map[r, c]!.GameObject.Position);
                }
            }
        }
        Assert.Equal([(2, 6), (3, 5), (3, 6), (3, 7)], occupied);
        Assert.Equal(shown, occupied);
        Assert.Null(game.Board.shadowCtr);
        Assert.False(game.Board.isMove);
    }

    /// <summary>
    /// Row and column name the cell aimed at by the bar's first square, and the float shifts the
    /// pointer sideways in world units. The bar lies flat, so from column 7 it would need columns
    /// 7, 8 and 9, and the last column is 8.
    /// </summary>
    public static TheoryData<string, int, int, float> RefusedDrops => new()
    {
        { "over an occupied cell", 4, 4, 0 },
        { "past the right edge", 0, 7, 0 },
        { "between two columns", 2, 1, 67 }, // column 1 centre 262 + 67 = 329: in the gap 324..334
    };

    /// <summary>
    /// A refusal must undo the whole gesture: position, resting scale, lift, drag flag and preview,
    /// with the piece still in the tray and no placing sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void A_refused_drop_goes_back_to_where_the_piece_was_pressed(string why, int row, int column, float nudgeX)
    {
        var game = Game();
        game.Fill(4, 4);
        var piece = game.GiveTray(8)[0]; // bar of three
        var pressedAt = piece.GameObject.Position;
        game.Host.Pointer.Press(pressedAt.X, pressedAt.Y);
        game.RunFrames(8);
        var target = game.PointerFor(piece, row, column) + new Vector2(nudgeX, 0);
        game.Host.Pointer.MoveTo(target.X, target.Y);
        game.RunFrames(1);
        game.Host.Pointer.Release();
        game.RunFrames(1);

        // Assert.Equal takes no message, so the comparison goes through Assert.True to report
        // which case failed. The match is exact, with no tolerance.
        Assert.True(pressedAt == piece.GameObject.Position, why);
        Assert.Equal(new Vector3(0.6f), piece.GameObject.LocalScale);
        Assert.False(piece.needUp);
        Assert.False(game.Board.isMove);
        Assert.Single(game.Tray.list);
        Assert.Null(game.Board.shadowCtr);
        Assert.DoesNotContain(game.Host.Audio.OneShotsOn("effects1"), c => c == "place");
    }

    [Fact]
    public void A_tap_lifts_the_piece_and_puts_it_back()
    {
        var game = Game();
        var piece = game.Tray.list[1];
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        // Two frames leave the lift unfinished, so the release has to cancel a rise still in
        // progress and bring the scale back to 0.6.
        game.RunFrames(2);
        Assert.True(piece.GameObject.Position.Y > at.Y);
        Assert.True(game.Board.isMove);
        game.Host.Pointer.Release();
        game.RunFrames(1);
        Assert.Equal(at, piece.GameObject.Position);
        Assert.Equal(new Vector3(0.6f), piece.GameObject.LocalScale);
        Assert.False(game.Board.isMove);
        Assert.Contains("pickup", game.Host.Audio.OneShotsOn("effects1"));
    }

    [Fact]
    public void A_dimmed_piece_does_nothing_when_pressed()
    {
        var game = Game();
        var piece = game.Tray.list[0];
        // Dimmed before the press, so the gesture must not start at all: the later move is ignored
        // and no pickup sound plays.
        piece.setCanSet(false);
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(3);
        game.Host.Pointer.MoveTo(at.X + 100, at.Y + 300);
        game.RunFrames(3);
        Assert.False(game.Board.isMove);
        Assert.False(piece.needUp);
        Assert.Equal(at, piece.GameObject.Position);
        Assert.Empty(game.Host.Audio.OneShotsOn("effects1"));
        game.Host.Pointer.Release();
        game.RunFrames(1);
        Assert.Equal(3, game.Tray.list.Count);
    }

    [Fact]
    public void The_lift_at_sixty_frames_a_second_takes_five_frames()
    {
        var game = Game();
        var piece = game.Tray.list[0];
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        // Each frame of 1/60 second adds 66.667 to the height and 0.0667 to the scale, starting
        // from 0 and 0.6. A fifth full step would make the scale 0.9333, but it stops at 0.9.
        float[] ups = [66.667f, 133.333f, 200f, 266.667f, 333.333f];
        float[] scales = [0.6667f, 0.7333f, 0.8f, 0.8667f, 0.9f];
        for (var f = 0; f < 5; f++)
        {
            game.RunFrames(1);
            Assert.Equal(ups[f], piece.up, 2);
            Assert.Equal(scales[f], piece.GameObject.LocalScale.X, 3);
        }
        Assert.False(piece.needUp);
        // Carried that far above the finger for the rest of the hold.
        Assert.Equal(at.Y + piece.up, piece.GameObject.Position.Y, 2);
    }

    /// <summary>
    /// Every piece answers the touch on each of its own squares, and nowhere in a neighbour's slot: a press in
    /// a slot picks up that slot's piece or nothing. The bomb, at scale 1 where pieces rest at 0.6, too.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 0, 0 })]
    [InlineData(true, new[] { 0, 0, 0 })]
    [InlineData(false, new[] { 19, 11, 1 })]
    [InlineData(true, new[] { 19, 11, 1 })]
    [InlineData(false, new[] { 20, 22, 25 })]
    [InlineData(true, new[] { 2, 5, 12 })]
    public void A_press_in_a_slot_picks_up_that_slot_s_piece_and_no_neighbour(bool bomb, int[] types)
    {
        var game = Game();
        var tray = game.GiveTray(types);
        if (bomb)
        {
            game.Tray.ChangBomb();
        }
        game.RunFrames(1);
        var pointer = game.Host.Engine.Pointer;
        var scene = game.Host.Engine.Scene!;

        for (var i = 0; i < tray.Count; i++)
        {
            foreach (var square in tray[i].map)
            {
                if (square.isBlock)
                {
                    Assert.Same(tray[i].GameObject, pointer.HitTest(scene, square.GameObject.Position));
                }
            }
        }
        for (var x = 1f; x < Design.Layout.Width; x += 4)
        {
            var slot = (int)(x / Design.Layout.TraySlot);
            // Skips samples less than 1 unit right of a slot's left edge, where rounding could
            // assign the point to either slot. At x = 1 the distance is exactly 1, so that column
            // is still tested.
            if (MathF.Abs(x - (slot * Design.Layout.TraySlot)) < 1)
            {
                continue;
            }
            for (var y = Design.Layout.TrayY - 300; y <= Design.Layout.TrayY + 300; y += 10)
            {
                var hit = pointer.HitTest(scene, new Vector3(x, y, 0));
                // FindIndex gives -1 when the press hits nothing or an object that is not a tray
                // piece, and the assertion accepts that; only a piece from another slot fails.
                var piece = tray.FindIndex(p => p.GameObject == hit);
                Assert.True(piece < 0 || piece == slot, $"a press at ({x}, {y}) in slot {slot} picks up the piece of slot {piece}");
            }
        }
    }

    [Fact]
    public void A_held_piece_is_drawn_over_everything_of_the_running_game_and_goes_back_under_when_let_go()
    {
        var game = Game();
        var piece = game.Tray.list[2];
        var scene = game.Host.Engine.Scene!;
        var runGame = scene.Roots.Single(r => r.Name == "runGame");
        var share = runGame.Find("btn/shareButton")!;
        var drawn = new List<Platform.GameObject>();

        game.PickUp(piece);
        // Up to the top-right corner, where the share button is.
        var to = share.Position - piece.GameObject.Position;
        // Moving the pointer by the gap between piece and button keeps the lift offset intact, so
        // the piece itself, not the finger, ends up on the button.
        var pointer = game.Host.Engine.Pointer.Position;
        game.Host.Pointer.MoveTo(pointer.X + to.X, pointer.Y + to.Y);
        game.RunFrames(1);

        scene.VisitDrawn(drawn);
        var first = drawn.IndexOf(piece.GameObject);
        var runGameObjects = drawn.Where(o => Under(o, runGame)).ToList();
        // The piece and its squares are the last of the running game, after the share button and its icon.
        Assert.Equal(runGameObjects.Where(o => Under(o, piece.GameObject)), runGameObjects.Skip(runGameObjects.IndexOf(piece.GameObject)));
        Assert.True(first > drawn.IndexOf(share), "the held piece is drawn under the share button");
        // Hit testing must agree with the drawing order: a point on the button now reaches the
        // piece covering it.
        Assert.Same(piece.GameObject, game.Host.Engine.Pointer.HitTest(scene, share.Position));

        game.LetGo(); // over the header nothing fits: back to the tray, under the buttons again
        // The same list is passed again without clearing and must equal a fresh walk below, so
        // VisitDrawn has to replace its contents, not append to them.
        scene.VisitDrawn(drawn);
        Assert.True(drawn.IndexOf(piece.GameObject) < drawn.IndexOf(share), "the piece let go is still drawn over the buttons");
        // VisitShown gives the order with nothing raised; equality shows that no trace of the held
        // piece's special place remains.
        var walked = new List<Platform.GameObject>();
        scene.VisitShown(walked);
        Assert.Equal(walked, drawn);
    }

    /// <summary>
    /// Climbs the parents from the object itself, so an object counts as under itself; reaching a
    /// root without a match gives false.
    /// </summary>
    private static bool Under(Platform.GameObject o, Platform.GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void The_bomb_keeps_its_size_through_the_whole_gesture()
    {
        var game = Game();
        game.Tray.ChangBomb();
        var bomb = game.Tray.list[1];
        game.RunFrames(1);
        var at = bomb.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        // Six frames cover the full five-frame lift, during which an ordinary piece would grow
        // from 0.6 to 0.9.
        for (var f = 0; f < 6; f++)
        {
            game.RunFrames(1);
            Assert.Equal(Vector3.One, bomb.GameObject.LocalScale);
        }
        game.Host.Pointer.MoveTo(at.X + 60, at.Y - 120); // lifted, it is still below the board
        game.RunFrames(1);
        Assert.Equal(Vector3.One, bomb.GameObject.LocalScale);
        game.Host.Pointer.Release();
        game.RunFrames(1);
        Assert.Equal(Vector3.One, bomb.GameObject.LocalScale);
        Assert.Equal(at, bomb.GameObject.Position);
    }

    [Fact]
    public void The_preview_follows_the_pointer_in_the_same_frame()
    {
        var game = Game();
        var piece = game.GiveTray(2)[0];
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(8);
        // Takes two opposite corners and an inner cell, with one frame after each move, so a
        // preview lagging a frame behind would still show the previous cell.
        foreach (var (row, column) in new[] { (0, 0), (8, 8), (4, 2) })
        {
            var p = game.PointerFor(piece, row, column);
            game.Host.Pointer.MoveTo(p.X, p.Y);
            game.RunFrames(1);
            Assert.Equal(game.Board.CellCentre(row, column), game.Board.shadowCtr!.GameObject.Position);
            Assert.Equal((column, row), (game.Board.shadowCtr.offX, game.Board.shadowCtr.offY));
        }
    }

    [Fact]
    public void A_quick_flick_still_lands_where_the_preview_shows_while_the_lift_carries_the_piece()
    {
        var game = Game();
        var piece = game.GiveTray(2)[0];
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(1);
        // Dragged in the first frames of the lift: the piece keeps rising after the last move.
        game.Host.Pointer.MoveTo(at.X, at.Y + 520);
        game.RunFrames(1);
        // Two frames have already run, so these six go past the end of the lift. The pointer stays
        // still, which means the preview must be recalculated from the rising piece and not only
        // when the pointer moves.
        for (var f = 0; f < 6; f++)
        {
            game.RunFrames(1);
            var anchor = piece.map[0, 0].GameObject.Position;
            var preview = game.Board.shadowCtr!;
            Assert.Equal((game.Board.indexX(anchor.X), game.Board.indexY(anchor.Y)), (preview.offX, preview.offY));
        }
        // Read before the release, because a landed drop clears shadowCtr.
        var (column, row) = (game.Board.shadowCtr!.offX, game.Board.shadowCtr.offY);
        game.Host.Pointer.Release();
        game.RunFrames(1);
        Assert.True(game.Board.IsOccupied(row, column));
    }

    [Fact]
    public void A_piece_taken_while_the_tray_slides_in_goes_back_to_its_own_slot()
    {
        // Built without settling, since this test needs the tray still in motion.
        var game = new GameHarness();
        game.RunFrames(3); // the deal is sliding in
        Assert.True(game.Tray.needMoveLeft);
        var piece = game.Tray.list[2];
        // Kept as a local position because the tray carries its pieces as it slides; a world
        // position taken now would be out of date once it stops. The world position below serves
        // only for the press.
        var slot = piece.GameObject.LocalPosition;
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(4);
        game.Host.Pointer.Release();
        game.RunFrames(1);
        game.Settle();

        Assert.False(game.Tray.needMoveLeft);
        Assert.Equal(slot, piece.GameObject.LocalPosition);
    }

    [Fact]
    public void A_piece_dimmed_while_in_hand_still_ends_its_gesture()
    {
        var game = Game();
        // The second single square keeps the tray from emptying on the drop, which would bring a
        // new deal.
        var piece = game.GiveTray(2, 2)[0];
        game.PickUp(piece);
        game.MoveOver(piece, 4, 4);
        // The test after a blast dims every piece that fits nowhere, the one in hand too.
        piece.setCanSet(false);
        // Dimming stops a new press but not a gesture under way: the piece must follow to (5, 5)
        // and land there, not at (4, 4) where it was dimmed.
        game.MoveOver(piece, 5, 5);
        game.LetGo();

        Assert.False(game.Board.isMove);
        Assert.Null(game.Board.shadowCtr);
        Assert.True(game.Board.IsOccupied(5, 5));
    }
}
