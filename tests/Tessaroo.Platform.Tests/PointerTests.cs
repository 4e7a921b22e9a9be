using System.Numerics;

namespace Tessaroo.Platform.Tests;

/// <summary>Records every pointer event its object receives.</summary>
internal sealed class Target(Rig rig, string tag) : Component,
    IPressHandler, IReleaseHandler, ITapHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, ICancelHandler
{
    public Action? OnPressed { get; set; }
    public Action? OnMoved { get; set; }
    public Action? OnReleased { get; set; }

    public void OnPress()
    {
        rig.Note($"{tag}.press");
        OnPressed?.Invoke();
    }

    public void OnRelease()
    {
        rig.Note($"{tag}.release");
        OnReleased?.Invoke();
    }

    public void OnTap() => rig.Note($"{tag}.tap");

    public void OnDragBegin() => rig.Note($"{tag}.dragBegin");

    public void OnDragMove()
    {
        rig.Note($"{tag}.dragMove");
        OnMoved?.Invoke();
    }

    public void OnDragEnd() => rig.Note($"{tag}.dragEnd");

    public void OnCancel() => rig.Note($"{tag}.cancel");
}

public class PointerTests
{
    private static GameObject AddTarget(Rig rig, Scene s, string name, Vector3 at, float size = 100, GameObject? parent = null)
    {
        var go = s.CreateObject(name, parent);
        go.Position = at;
        go.AddComponent<HitArea>().Size = new Vector2(size, size);
        go.AddComponent(new Target(rig, name));
        return go;
    }

    /// <summary>Press at (500, 500), optional moves, release where the last point says, one frame each.</summary>
    private static List<string> Gesture(Rig rig, (float X, float Y)[] moves, (float X, float Y)? upAt = null)
    {
        var p = rig.Engine.Pointer;
        rig.Take();
        p.Down(500, 500);
        rig.Step();
        var last = (X: 500f, Y: 500f);
        foreach (var m in moves)
        {
            p.Move(m.X, m.Y);
            rig.Step();
            last = m;
        }
        var up = upAt ?? last;
        p.Up(up.X, up.Y);
        rig.Step();
        return rig.Take();
    }

    [Theory]
    // Within the 12-unit threshold (and exactly on it) a press is a tap.
    [InlineData(0f, false, "a.press a.release a.tap")]
    [InlineData(11.9f, false, "a.press a.release a.tap")]
    [InlineData(12f, false, "a.press a.release a.tap")]
    // Past it the gesture is a drag: begin and a move for that movement, release before drag end, no tap.
    [InlineData(12.1f, false, "a.press a.dragBegin a.dragMove a.release a.dragEnd")]
    // Movement the backend reports only with the up counts as movement.
    [InlineData(30f, true, "a.press a.dragBegin a.dragMove a.release a.dragEnd")]
    [InlineData(8f, true, "a.press a.release a.tap")]
    public void Tap_or_drag_is_decided_by_the_distance_from_the_press(float dx, bool onlyWithTheUp, string expected)
    {
        var rig = new Rig();
        rig.Load(s => AddTarget(rig, s, "a", new Vector3(500, 500, 0)));

        var events = onlyWithTheUp ? Gesture(rig, [], (500 + dx, 500)) : Gesture(rig, [(500 + dx, 500)]);

        Assert.Equal(expected, string.Join(' ', events));
    }

    [Fact]
    public void A_press_the_gate_turns_down_is_no_gesture_and_the_next_one_it_takes_is()
    {
        var rig = new Rig();
        rig.Load(s => AddTarget(rig, s, "a", new Vector3(500, 500, 0)));
        var take = false;
        rig.Engine.Pointer.PressGate = () => take;

        Assert.Empty(Gesture(rig, [(600, 500)]));
        take = true;
        Assert.Equal("a.press a.release a.tap", string.Join(' ', Gesture(rig, [])));
    }

    [Fact]
    public void A_press_released_off_its_target_without_dragging_is_no_tap()
    {
        var rig = new Rig();
        rig.Load(s => AddTarget(rig, s, "a", new Vector3(500, 500, 0), size: 10));

        Assert.Equal(["a.press", "a.release"], Gesture(rig, [(508, 500)]));
    }

    [Fact]
    public void Gestures_that_arrive_within_one_frame_are_each_routed_in_their_order()
    {
        var rig = new Rig();
        rig.Load(s =>
        {
            AddTarget(rig, s, "a", new Vector3(500, 500, 0));
            AddTarget(rig, s, "b", new Vector3(800, 500, 0));
        });
        var p = rig.Engine.Pointer;

        // A tap on a, a drag from b onto a, a tap on b: all before one frame reads them.
        p.Down(500, 500);
        p.Up(500, 500);
        p.Down(800, 500);
        p.Move(500, 500);
        p.Up(500, 500);
        p.Down(800, 500);
        p.Up(800, 500);
        rig.Step();

        Assert.Equal(["a.press", "a.release", "a.tap", "b.press", "b.dragBegin", "b.dragMove", "b.release", "b.dragEnd",
            "b.press", "b.release", "b.tap"], rig.Take());
    }

    [Theory]
    // Taken away mid-drag or before any movement: only the cancel, and the next press is a gesture of its own.
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_gesture_ends_with_the_cancel_alone(bool dragged)
    {
        var rig = new Rig();
        rig.Load(s => AddTarget(rig, s, "a", new Vector3(500, 500, 0)));
        var p = rig.Engine.Pointer;

        p.Down(500, 500);
        if (dragged)
        {
            p.Move(560, 500);
        }
        p.Cancel();
        // The window's own release that follows the lost focus has no gesture left to end.
        p.Up(500, 500);
        p.Cancel();
        p.Down(500, 500);
        p.Up(500, 500);
        rig.Step();

        string[] before = dragged ? ["a.press", "a.dragBegin", "a.dragMove"] : ["a.press"];
        Assert.Equal([.. before, "a.cancel", "a.press", "a.release", "a.tap"], rig.Take());
        Assert.False(p.IsDown);
    }

    [Fact]
    public void An_up_with_no_press_only_moves_the_pointer()
    {
        var rig = new Rig();
        rig.Load(s => AddTarget(rig, s, "a", new Vector3(500, 500, 0)));
        var p = rig.Engine.Pointer;

        p.Up(500, 500);
        p.Move(510, 500);
        rig.Step();

        Assert.Empty(rig.Take());
        Assert.Equal(new Vector3(510, 500, 0), p.Position);
    }

    [Fact]
    public void The_pressed_target_captures_the_whole_gesture()
    {
        var rig = new Rig();
        rig.Load(s =>
        {
            AddTarget(rig, s, "a", new Vector3(500, 500, 0));
            AddTarget(rig, s, "b", new Vector3(800, 500, 0));
        });

        var events = Gesture(rig, [(600, 500), (800, 500)]);

        Assert.Equal(["a.press", "a.dragBegin", "a.dragMove", "a.dragMove", "a.release", "a.dragEnd"], events);
        Assert.Equal(new Vector3(800, 500, 0), rig.Engine.Pointer.Position);
    }

    public static TheoryData<string> Releases => ["hidden", "parent hidden", "hidden and shown again", "returned to a pool", "screen reloaded"];

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_target_released_mid_gesture_gets_nothing_more_of_it(string how)
    {
        var rig = new Rig();
        GameObject target = null!;
        GameObject pool = null!;
        rig.Load(s =>
        {
            pool = s.CreateObject("pool");
            pool.SetActive(false);
            var holder = s.CreateObject("holder");
            target = AddTarget(rig, s, "a", new Vector3(500, 500, 0), parent: holder);
        });
        var released = false;
        target.GetComponent<Target>()!.OnMoved = () =>
        {
            if (released)
            {
                return;
            }
            released = true;
            switch (how)
            {
                case "hidden":
                    target.SetActive(false);
                    break;
                case "parent hidden":
                    target.Parent!.SetActive(false);
                    break;
                case "hidden and shown again":
                    target.SetActive(false);
                    target.SetActive(true);
                    break;
                case "returned to a pool":
                    target.SetActive(false);
                    target.SetParent(pool);
                    break;
                case "screen reloaded":
                    rig.Engine.LoadScreenNow(Rig.ScreenName);
                    break;
            }
        };

        var events = Gesture(rig, [(540, 500), (560, 500), (580, 500)]);

        Assert.Equal(["a.press", "a.dragBegin", "a.dragMove"], events);
    }

    [Fact]
    public void A_release_handler_that_releases_the_target_stops_the_drag_end()
    {
        var rig = new Rig();
        GameObject target = null!;
        rig.Load(s => target = AddTarget(rig, s, "a", new Vector3(500, 500, 0)));
        target.GetComponent<Target>()!.OnReleased = () => target.SetActive(false);

        Assert.Equal(["a.press", "a.dragBegin", "a.dragMove", "a.release"], Gesture(rig, [(560, 500)]));
    }

    [Fact]
    public void The_last_drawn_target_under_the_pointer_wins_and_one_without_handlers_swallows()
    {
        var rig = new Rig();
        GameObject first = null!, firstChild = null!, second = null!, blocker = null!;
        rig.Load(s =>
        {
            first = AddTarget(rig, s, "first", new Vector3(500, 500, 0), 300);
            // Drawn after its parent, before the parent's later siblings.
            firstChild = AddTarget(rig, s, "firstChild", new Vector3(500, 500, 0), 200, first);
            second = AddTarget(rig, s, "second", new Vector3(500, 500, 0), 100);
            blocker = s.CreateObject("blocker");
            blocker.Position = new Vector3(500, 500, 0);
            blocker.AddComponent<HitArea>().Size = new Vector2(50, 50);
        });

        // The blocker has no handler: a press on it reaches nobody.
        Assert.Equal([], Gesture(rig, []));
        blocker.SetActive(false);
        Assert.Equal("second", Gesture(rig, [])[0].Split('.')[0]);
        second.SetActive(false);
        Assert.Equal("firstChild", Gesture(rig, [])[0].Split('.')[0]);
        firstChild.SetActive(false);
        Assert.Equal("first", Gesture(rig, [])[0].Split('.')[0]);
    }

    [Fact]
    public void A_second_pointer_neither_starts_nor_steers_nor_ends_a_gesture_while_multi_touch_is_off()
    {
        var rig = new Rig();
        rig.Load(s =>
        {
            AddTarget(rig, s, "a", new Vector3(500, 500, 0));
            AddTarget(rig, s, "b", new Vector3(800, 500, 0));
        });
        var p = rig.Engine.Pointer;
        p.MultiTouchEnabled = false;

        p.Down(500, 500);
        p.Down(800, 500, pointerId: 1);
        p.Move(900, 500, pointerId: 1);
        p.Up(900, 500, pointerId: 1);
        rig.Step();
        Assert.Equal(["a.press"], rig.Take());
        Assert.True(p.IsDown);
        Assert.Equal(new Vector3(500, 500, 0), p.Position);

        p.Move(560, 500);
        p.Up(560, 500);
        rig.Step();
        Assert.Equal(["a.dragBegin", "a.dragMove", "a.release", "a.dragEnd"], rig.Take());
    }

    public static TheoryData<string, float, float, bool> HitCases => new()
    {
        { "plain", 545, 545, true },
        { "plain", 555, 500, false },
        // Tested in the target's own space: turned 45 degrees, the corner region is outside and the tip inside.
        { "rotated", 545, 545, false },
        { "rotated", 565, 500, true },
        // A parent scale of 2 makes the area 200 across in the world.
        { "scaled parent", 595, 500, true },
        { "scaled parent", 605, 500, false },
        // Squashed to nothing by an effect: it covers no point at all.
        { "zero scale", 500, 500, false },
        { "zero scale", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Hit_test_uses_the_target_local_space(string setup, float x, float y, bool hit)
    {
        var rig = new Rig();
        GameObject target = null!;
        rig.Load(s =>
        {
            var parent = s.CreateObject("parent");
            parent.Position = new Vector3(500, 500, 0);
            target = AddTarget(rig, s, "a", new Vector3(500, 500, 0), parent: parent);
            switch (setup)
            {
                case "rotated":
                    target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
                    break;
                case "scaled parent":
                    parent.LocalScale = new Vector3(2, 2, 1);
                    target.LocalPosition = Vector3.Zero;
                    break;
                case "zero scale":
                    target.LocalScale = Vector3.Zero;
                    break;
            }
        });

        Assert.Equal(hit ? target : null, rig.Engine.Pointer.HitTest(rig.Scene, new Vector3(x, y, 0)));
    }
}
