using System.Numerics;

namespace Tessaroo.Platform;

/// <summary>
/// Single-pointer routing. The backend reports down, move and up in design units; they are queued and routed
/// at the start of the next frame. At a press the topmost shown hit target under the pointer (the last drawn)
/// gets the press and captures the gesture: movement beyond <see cref="DragThreshold"/> starts a drag
/// (drag begin, then a drag move for that movement and each later one); at the up the target gets release
/// first, then drag end if it was dragged, otherwise a tap if the pointer is still over it.
/// A target that stops being shown (released to a pool, hidden, or its screen unloaded) gets nothing more
/// of the gesture. A cancel ends the gesture with only a cancel to the target; an up or a move with no
/// gesture under way only moves the pointer.
/// </summary>
public sealed class PointerInput
{
    private readonly Engine engine;
    // Sized for a busy frame of events and a full screen up front: routing allocates nothing, not even once.
    private readonly Queue<PointerEvent> queue = new(64);
    private readonly List<GameObject> shown = new(Engine.ListCapacity);
    private GameObject? target;
    private int targetGeneration;
    private int activePointer = -1;
    private Vector3 downAt;
    private bool dragging;

    internal PointerInput(Engine engine) => this.engine = engine;

    /// <summary>Movement in design units after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>
    /// When off (the default, and what the game sets), a second pointer is ignored. Gestures are routed one at
    /// a time either way: the game never asks for more.
    /// </summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>
    /// Asked at every press before it begins a gesture: false turns the press down, and then neither it nor
    /// the moves and the release that follow reach any target. Null takes every press.
    /// </summary>
    public Func<bool>? PressGate { get; set; }

    /// <summary>The pointer's position in world design units (z = 0).</summary>
    public Vector3 Position { get; private set; }

    public bool IsDown => activePointer >= 0;

    public void Down(float x, float y, int pointerId = 0) => queue.Enqueue(new PointerEvent(PointerKind.Down, x, y, pointerId));

    public void Move(float x, float y, int pointerId = 0) => queue.Enqueue(new PointerEvent(PointerKind.Move, x, y, pointerId));

    public void Up(float x, float y, int pointerId = 0) => queue.Enqueue(new PointerEvent(PointerKind.Up, x, y, pointerId));

    /// <summary>The gesture under way, if any, ends without being let go (the window lost focus mid-press).</summary>
    public void Cancel() => queue.Enqueue(new PointerEvent(PointerKind.Cancel, 0, 0, -1));

    internal void ResetGesture()
    {
        target = null;
        activePointer = -1;
        dragging = false;
    }

    internal void Route()
    {
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            var at = new Vector3(e.X, e.Y, 0);
            if (e.Kind == PointerKind.Cancel)
            {
                CancelGesture();
                continue;
            }
            if (activePointer < 0)
            {
                if (e.Kind == PointerKind.Down && (PressGate?.Invoke() ?? true))
                {
                    BeginGesture(e.PointerId, at);
                }
                else
                {
                    // Movement without a press only moves the pointer.
                    Position = at;
                }
                continue;
            }
            if (e.PointerId != activePointer)
            {
                // One gesture at a time: another finger never steers or ends it (and with multi-touch off
                // it is not even a hover).
                continue;
            }
            switch (e.Kind)
            {
                case PointerKind.Move:
                    MoveTo(at);
                    break;
                case PointerKind.Up:
                    // The backend may report the last stretch of movement only with the up.
                    if (at != Position)
                    {
                        MoveTo(at);
                    }
                    EndGesture();
                    break;
            }
        }
    }

    private void BeginGesture(int pointerId, Vector3 at)
    {
        var scene = engine.Scene;
        Position = at;
        activePointer = pointerId;
        downAt = at;
        dragging = false;
        target = scene is null ? null : HitTest(scene, at);
        targetGeneration = target?.ShowGeneration ?? 0;
        Send(HandlerCall.Press);
    }

    private void MoveTo(Vector3 at)
    {
        Position = at;
        if (!dragging && Vector3.Distance(at, downAt) > DragThreshold)
        {
            dragging = true;
            Send(HandlerCall.DragBegin);
        }
        if (dragging)
        {
            Send(HandlerCall.DragMove);
        }
    }

    private void EndGesture()
    {
        var scene = engine.Scene;
        Send(HandlerCall.Release);
        if (dragging)
        {
            Send(HandlerCall.DragEnd);
        }
        else if (TargetAlive() && scene is not null && HitTest(scene, Position) == target)
        {
            Send(HandlerCall.Tap);
        }
        ResetGesture();
    }

    private void CancelGesture()
    {
        if (activePointer >= 0)
        {
            Send(HandlerCall.Cancel);
            ResetGesture();
        }
    }

    private bool TargetAlive() =>
        target is not null && target.ActiveInHierarchy && target.ShowGeneration == targetGeneration
        && target.Scene == engine.Scene && target.Scene.IsLoaded;

    private void Send(HandlerCall call)
    {
        if (!TargetAlive())
        {
            return;
        }
        var comps = target!.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsActiveAndEnabled && Handled(comps[i], call) && !TargetAlive())
            {
                return;
            }
        }
    }

    // Each handler is found by a test against its own interface, never against a type parameter: that test goes
    // through the runtime's shared cast table, whose first tests of each kind of component fill it, and now and
    // then grow it, on the thread that makes them.
    private static bool Handled(Component c, HandlerCall call)
    {
        switch (call)
        {
            case HandlerCall.Press when c is IPressHandler h:
                h.OnPress();
                return true;
            case HandlerCall.Release when c is IReleaseHandler h:
                h.OnRelease();
                return true;
            case HandlerCall.Tap when c is ITapHandler h:
                h.OnTap();
                return true;
            case HandlerCall.DragBegin when c is IDragBeginHandler h:
                h.OnDragBegin();
                return true;
            case HandlerCall.DragMove when c is IDragMoveHandler h:
                h.OnDragMove();
                return true;
            case HandlerCall.DragEnd when c is IDragEndHandler h:
                h.OnDragEnd();
                return true;
            case HandlerCall.Cancel when c is ICancelHandler h:
                h.OnCancel();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The topmost shown hit target at a world point, or null.</summary>
    public GameObject? HitTest(Scene scene, Vector3 world)
    {
        scene.VisitDrawn(shown);
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var area = shown[i].FirstHitArea;
            if (area is not null && area.Enabled && area.Contains(world))
            {
                return shown[i];
            }
        }
        return null;
    }

    private enum HandlerCall
    {
        Press,
        Release,
        Tap,
        DragBegin,
        DragMove,
        DragEnd,
        Cancel,
    }

    private enum PointerKind
    {
        Down,
        Move,
        Up,
        Cancel,
    }

    private readonly record struct PointerEvent(PointerKind Kind, float X, float Y, int PointerId);
}
