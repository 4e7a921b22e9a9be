using System.Numerics;
using Tessaroo.Cells;
using Tessaroo.Design;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class ClearBurstTests
{
    private const int Fps = 60;

    private static GameHarness Game(bool reduced = false)
    {
        var game = new GameHarness(services: e => e.SetService(new MotionSetting(reduced)));
        game.Settle();
        return game;
    }

    /// <summary>Lines across the board's top rows, each full but for column 0, and the bar that completes them.</summary>
    private static void ClearRows(GameHarness game, int lines)
    {
        for (var r = 0; r < lines; r++)
        {
            for (var c = 1; c < 9; c++)
            {
                game.Fill(r, c, c % 6);
            }
        }
        // A single square, the vertical bar of two, of three.
        var type = lines switch { 1 => 2, 2 => 5, _ => 6 };
        game.DragPieceTo(game.GiveTray(type)[0], 0, 0);
    }

    private static List<Platform.GameObject> Flying(GameHarness game) => [.. game.Board.burst.fragments.Where(f => f.ActiveSelf)];

    private static readonly string[] CellSprites = [Sprites.Shard0, Sprites.Shard1, Sprites.Shard2, Sprites.Shard3, Sprites.Shard4, Sprites.Shard5];

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void A_clear_sends_fragments_of_its_cells_colours_flying_more_for_more_lines_gone_within_0_6_s(int lines, int perCell)
    {
        var game = Game();
        ClearRows(game, lines);

        var flying = Flying(game);
        Assert.Equal(9 * lines * perCell, flying.Count);
        // Out of the cleared rows, in the cleared cells' colours (the bar's own squares are colour 1).
        var board = game.Board;
        Assert.All(flying, f => Assert.InRange(f.Position.Y, board.CellCentre(lines - 1, 0).Y - 80, board.CellCentre(0, 0).Y + 80));
        var shown = flying.Select(f => f.GetComponent<Platform.Image>()!.Sprite).ToHashSet();
        Assert.Equal(CellSprites.ToHashSet(), shown);

        // They spread out and fade as they go.
        var start = flying.Select(f => f.Position).ToList();
        game.RunFrames(Fps / 5);
        Assert.True(flying.Where(f => f.ActiveSelf).Average(f => Vector3.Distance(f.Position, start[flying.IndexOf(f)])) > 60);
        Assert.All(flying.Where(f => f.ActiveSelf), f => Assert.InRange(f.GetComponent<Platform.Image>()!.Opacity, 0.01f, 0.99f));
        Assert.True(game.Host.StepUntil(() => Flying(game).Count == 0, (int)(ClearBurst.Life * Fps) - (Fps / 5) + 1));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Three_lines_at_once_shake_the_board_a_few_units_for_under_0_3_s_and_it_comes_back_to_rest(int lines, bool shakes)
    {
        var game = Game();
        var board = game.Board.GameObject;
        var panel = game.Board.runGame.Find("boardPanel")!;
        var (boardRest, panelRest) = (board.LocalPosition, panel.LocalPosition);
        var moved = 0;
        var frames = 0;

        ClearRows(game, lines);
        for (var i = 0; i < Fps / 2; i++)
        {
            var off = board.LocalPosition - boardRest;
            Assert.Equal(off, panel.LocalPosition - panelRest);
            Assert.True(off.X == 0 && Math.Abs(off.Y) <= BoardShake.Reach && off.Y == MathF.Round(off.Y), $"the board is {off} off its rest");
            moved = Math.Max(moved, (int)Math.Abs(off.Y));
            frames += off == Vector3.Zero ? 0 : 1;
            game.RunFrames(1);
        }

        Assert.Equal(shakes, moved >= 3);
        Assert.True(frames < 0.3f * Fps, $"shaken for {frames} frames");
        Assert.Equal(boardRest, board.LocalPosition);
        Assert.Equal(panelRest, panel.LocalPosition);
    }

    [Fact]
    public void A_drop_while_the_board_shakes_lands_on_its_preview_and_every_cell_sits_on_its_place()
    {
        var game = Game();
        ClearRows(game, 3);
        game.RunFrames(2);
        Assert.True(game.Board.burst.shake.Shaking);
        Assert.NotEqual(0, game.Board.GameObject.LocalPosition.Y - 1110);

        // The keys drop a piece while the board is off its rest: it lands where it was aimed.
        game.GiveTray(19);
        Assert.True(game.PlayAt(0, 6, 6));
        for (var r = 6; r < 9; r++)
        {
            for (var c = 6; c < 9; c++)
            {
                Assert.True(game.Board.IsOccupied(r, c), $"{r},{c}");
            }
        }
        game.RunFrames(Fps / 2);
        for (var r = 6; r < 9; r++)
        {
            for (var c = 6; c < 9; c++)
            {
                Assert.Equal(game.Board.CellCentre(r, c), game.Board.map[r, c]!.GameObject.Position);
            }
        }
        Assert.Equal(new Vector3(538, 1125, 0), game.Board.runGame.Find("boardPanel")!.LocalPosition);
    }

    [Fact]
    public void Less_motion_keeps_the_clear_s_own_fade_and_praise_but_no_fragment_flies_and_the_board_stays_still()
    {
        var game = Game(reduced: true);
        var board = game.Board.GameObject;
        var rest = board.LocalPosition;

        ClearRows(game, 3);

        Assert.Empty(Flying(game));
        Assert.Equal(270, game.Board.souce);
        Assert.Contains(game.Board.praise.slots, s => s.root.ActiveSelf);
        // The predicted cells over the cleared lines still fade out, as the rules have them.
        Assert.Contains(board.Children, o => o.GetComponent<BlockCtr>() is { ceil: true });
        for (var i = 0; i < Fps / 2; i++)
        {
            game.RunFrames(1);
            Assert.Equal(rest, board.LocalPosition);
        }
    }

    [Fact]
    public void A_burst_draws_no_number_from_the_game_s_generator_so_a_seeded_deal_stays_the_same()
    {
        string Deals(bool reduced)
        {
            var game = Game(reduced);
            ClearRows(game, 3);
            game.Tray.createSquare();
            game.RunFrames(1);
            return string.Join(",", game.Tray.list.Select(p => $"{p.type}/{p.blockType}"));
        }

        Assert.Equal(Deals(reduced: true), Deals(reduced: false));
    }
}
