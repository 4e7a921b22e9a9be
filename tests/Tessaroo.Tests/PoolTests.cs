using System.Numerics;
using Tessaroo.Platform;
using Tessaroo.Runtime;

namespace Tessaroo.Tests;

public class PoolTests
{
    private static readonly Template Probe = new("probe", s => s.CreateObject("probe"));

    private static (GameHarness Game, PoolManager Pool) Game()
    {
        var game = BoardTestKit.Game();
        return (game, PoolManager.Instance);
    }

    [Fact]
    public void A_template_gets_one_copy_first_and_one_more_while_all_are_in_use()
    {
        var (_, pool) = Game();
        var a = PoolManager.CreateObject(Probe);
        var probes = pool.PoolOf(Probe)!;
        Assert.Equal((1, 1), (probes.Count, probes.CountUsedItems));
        Assert.Same(a, probes.ItemAt(0));

        var b = PoolManager.CreateObject(Probe);
        Assert.Same(b, probes.ItemAt(1));
        Assert.Equal((2, 2), (probes.Count, probes.CountUsedItems));
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    [Fact]
    public void A_released_slot_in_the_middle_is_the_next_one_handed_out()
    {
        var (_, pool) = Game();
        var items = Enumerable.Range(0, 3).Select(_ => PoolManager.CreateObject(Probe)).ToList();
        PoolManager.ReleaseObject(items[1]);
        var again = PoolManager.CreateObject(Probe, new Vector3(7, 8, 9), Quaternion.CreateFromYawPitchRoll(0, 0, 0.5f));
        Assert.Same(items[1], again);
        Assert.Equal(3, pool.PoolOf(Probe)!.Count);
        Assert.Equal(new Vector3(7, 8, 9), again.Position);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0, 0, 0.5f), again.Rotation);
        Assert.True(again.ActiveSelf);
        Assert.Null(again.Parent);
    }

    [Fact]
    public void The_cursor_starts_after_slot_0_and_wraps_round()
    {
        var pool = new TemplatesPool<object>(() => new object(), 3);
        Assert.Equal(3, pool.Count);
        var first = pool.GetItem();
        Assert.Same(pool.ItemAt(1), first);
        var second = pool.GetItem();
        Assert.Same(pool.ItemAt(2), second);
        pool.ReleaseItem(first);

        // Slots 0 and 1 are free and the cursor is on the last slot.
        Assert.Same(pool.ItemAt(0), pool.GetItem());
        Assert.Same(pool.ItemAt(1), pool.GetItem());
        Assert.Equal(3, pool.Count);

        // Full: the probes come back round to the cursor and a fourth item is made, at the end.
        var fourth = pool.GetItem();
        Assert.Same(pool.ItemAt(3), fourth);
        Assert.Equal(1, pool.LastIndex);
        pool.ReleaseItem(pool.ItemAt(0));
        Assert.Same(pool.ItemAt(0), pool.GetItem());
    }

    [Fact]
    public void A_reserve_makes_switched_off_copies_to_spare_which_are_then_handed_out_without_making_more()
    {
        var (_, pool) = Game();
        pool.Reserve(Probe, 3);
        var probes = pool.PoolOf(Probe)!;
        Assert.Equal((3, 0), (probes.Count, probes.CountUsedItems));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(probes.ItemAt(i).ActiveSelf));

        var taken = Enumerable.Range(0, 3).Select(_ => PoolManager.CreateObject(Probe)).ToList();
        Assert.Equal((3, 3), (probes.Count, probes.CountUsedItems));

        // What is asked is copies free beside those in use; what is free already counts.
        pool.Reserve(Probe, 2);
        Assert.Equal(5, probes.Count);
        PoolManager.ReleaseObject(taken[0]);
        pool.Reserve(Probe, 3);
        Assert.Equal((5, 2), (probes.Count, probes.CountUsedItems));
    }

    [Fact]
    public void A_pool_warmed_with_one_item_hands_out_that_item()
    {
        var pool = new TemplatesPool<object>(() => new object(), 1);
        Assert.Same(pool.ItemAt(0), pool.GetItem());
    }

    [Fact]
    public void Releasing_twice_changes_nothing_the_second_time()
    {
        var (game, pool) = Game();
        pool.shouldShowLog = true;
        var item = PoolManager.CreateObject(Probe);
        PoolManager.CreateObject(Probe);
        PoolManager.ReleaseObject(item);
        game.RunFrames(1);
        Assert.False(pool.HasRefreshedLog);
        game.Host.Log.InfoLines.Clear();

        PoolManager.ReleaseObject(item);
        Assert.False(pool.HasRefreshedLog);
        Assert.Equal((2, 1), (pool.PoolOf(Probe)!.Count, pool.PoolOf(Probe)!.CountUsedItems));
        game.RunFrames(1);
        Assert.Empty(game.Host.Log.InfoLines);
    }

    [Fact]
    public void An_object_from_elsewhere_is_only_switched_off_and_detached()
    {
        var (game, pool) = Game();
        var parent = game.Host.Engine.Scene!.CreateObject("stranger's parent");
        parent.Position = new Vector3(100, 200, 0);
        var stranger = game.Host.Engine.Scene.CreateObject("stranger", parent);
        stranger.LocalPosition = new Vector3(5, 6, 0);
        pool.shouldShowLog = true;
        game.RunFrames(1);
        game.Host.Log.InfoLines.Clear();
        var templates = pool.Templates.Count();

        PoolManager.ReleaseObject(stranger);

        Assert.False(stranger.ActiveSelf);
        Assert.Null(stranger.Parent);
        Assert.Equal(new Vector3(105, 206, 0), stranger.Position);
        Assert.Contains(stranger, game.Host.Engine.Scene.Roots);
        Assert.False(pool.HasRefreshedLog);
        Assert.Equal(templates, pool.Templates.Count());
        game.RunFrames(1);
        Assert.Empty(game.Host.Log.InfoLines);
    }

    [Fact]
    public void A_released_item_keeps_its_world_place_at_the_top_level()
    {
        var (game, _) = Game();
        var cell = game.Board.createBlock(2, 3);
        var at = cell.GameObject.Position;
        cell.Hint();
        Assert.Null(cell.GameObject.Parent);
        Assert.Equal(at, cell.GameObject.Position);
        Assert.False(cell.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_report_is_written_once_per_frame_with_one_line_per_template()
    {
        var (game, pool) = Game();
        game.Host.Log.InfoLines.Clear();
        var items = Enumerable.Range(0, 10).Select(_ => PoolManager.CreateObject(Probe)).ToList();
        items.ForEach(PoolManager.ReleaseObject);
        PoolManager.CreateObject(Probe);
        game.RunFrames(3);
        Assert.Empty(game.Host.Log.InfoLines); // the report is off in the screen design

        pool.shouldShowLog = true;
        game.RunFrames(1);
        var lines = game.Host.Log.InfoLines.ToList();
        Assert.Equal(pool.Templates.Count(), lines.Count);
        Assert.Contains("“游戏对象池”  模板名称：probe  1个在被使用，共有10个", lines);
        var cells = pool.PoolOf(game.Board.block)!;
        Assert.Contains($"“游戏对象池”  模板名称：block  {cells.CountUsedItems}个在被使用，共有{cells.Count}个", lines);

        game.RunFrames(2);
        Assert.Equal(lines.Count, game.Host.Log.InfoLines.Count); // nothing changed, nothing written

        PoolManager.ReleaseObject(items[0]);
        PoolManager.ReleaseObject(PoolManager.CreateObject(Probe));
        game.RunFrames(1);
        Assert.Equal(2 * lines.Count, game.Host.Log.InfoLines.Count);
    }
}
