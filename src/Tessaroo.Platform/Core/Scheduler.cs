using System.Collections;

namespace Tessaroo.Platform;

/// <summary>What a routine waits for when it yields.</summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Waits until the end-of-frame phase of the current frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Waits this many seconds of game time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }
}

/// <summary>
/// Deferred work of one screen: routines (iterators yielding null for the next frame, <see cref="Wait.Seconds"/>
/// or <see cref="Wait.EndOfFrame"/>) and delayed calls. Everything here dies with its screen.
/// A routine or call that throws is logged at error level and dropped; the others go on.
/// </summary>
public sealed class Scheduler
{
    private readonly Scene scene;
    private readonly List<Routine> waiting = [];
    private readonly List<DelayedCall> calls = [];
    private readonly List<Routine> dueRoutines = [];
    private readonly List<DelayedCall> dueCalls = [];
    // Two lists taking turns, so the end-of-frame phase allocates nothing and a routine that waits for
    // the end of the frame again from there waits for the next frame's end.
    private List<Routine> endOfFrame = [];
    private List<Routine> endOfFrameRunning = [];

    internal Scheduler(Scene scene) => this.scene = scene;

    public int PendingCount => waiting.Count + endOfFrame.Count + calls.Count;

    /// <summary>Starts a routine: it runs at once up to its first yield.</summary>
    public void StartRoutine(IEnumerator routine)
    {
        var r = new Routine(routine);
        Advance(r);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, never in the frame that scheduled it.</summary>
    public void Invoke(string name, Action action, float delay)
    {
        var t = scene.Engine.Time;
        calls.Add(new DelayedCall(name, action, t.ExactGameTime + delay, t.FrameCount));
    }

    /// <summary>The game time at which the pending delayed call of that name is due, or null.</summary>
    public float? DueTime(string name)
    {
        foreach (var c in calls)
        {
            if (c.Name == name)
            {
                return (float)c.At;
            }
        }
        return null;
    }

    internal void RunDue()
    {
        var t = scene.Engine.Time;
        var now = t.ExactGameTime;
        dueRoutines.Clear();
        for (var i = 0; i < waiting.Count; i++)
        {
            var r = waiting[i];
            if (r.StartedFrame < t.FrameCount && now >= r.WakeAt)
            {
                r.Due = true;
                dueRoutines.Add(r);
            }
        }
        if (dueRoutines.Count > 0)
        {
            waiting.RemoveAll(static r => r.Due);
        }
        for (var i = 0; i < dueRoutines.Count; i++)
        {
            if (!scene.IsLoaded)
            {
                return;
            }
            Advance(dueRoutines[i]);
        }

        dueCalls.Clear();
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Frame < t.FrameCount && now >= c.At)
            {
                c.Due = true;
                dueCalls.Add(c);
            }
        }
        if (dueCalls.Count > 0)
        {
            calls.RemoveAll(static c => c.Due);
        }
        for (var i = 0; i < dueCalls.Count; i++)
        {
            if (!scene.IsLoaded)
            {
                return;
            }
            var c = dueCalls[i];
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                scene.Engine.Log.Error($"Delayed call {c.Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        for (var i = 0; i < endOfFrameRunning.Count; i++)
        {
            if (!scene.IsLoaded)
            {
                break;
            }
            Advance(endOfFrameRunning[i]);
        }
        endOfFrameRunning.Clear();
    }

    internal void Clear()
    {
        waiting.Clear();
        endOfFrame.Clear();
        endOfFrameRunning.Clear();
        calls.Clear();
    }

    private void Advance(Routine r)
    {
        r.Due = false;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            scene.Engine.Log.Error($"Routine {r.Body.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        if (!more || !scene.IsLoaded)
        {
            return;
        }
        var t = scene.Engine.Time;
        r.StartedFrame = t.FrameCount;
        switch (r.Body.Current)
        {
            case Wait.EndOfFrameWait:
                endOfFrame.Add(r);
                break;
            case Wait.SecondsWait s:
                r.WakeAt = t.ExactGameTime + s.Duration;
                waiting.Add(r);
                break;
            default:
                r.WakeAt = t.ExactGameTime;
                waiting.Add(r);
                break;
        }
    }

    private sealed class Routine(IEnumerator body)
    {
        public IEnumerator Body { get; } = body;
        public int StartedFrame { get; set; }
        public double WakeAt { get; set; }
        public bool Due { get; set; }
    }

    private sealed class DelayedCall(string name, Action action, double at, int frame)
    {
        public string Name { get; } = name;
        public Action Action { get; } = action;
        public double At { get; } = at;
        public int Frame { get; } = frame;
        public bool Due { get; set; }
    }
}
