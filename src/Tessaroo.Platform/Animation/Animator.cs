namespace Tessaroo.Platform;

/// <summary>
/// Plays one clip on its object, from the start each time the object is shown. Events fire exactly once each
/// when a frame reaches or passes their time (each loop for a looping clip). Switching the player off
/// (<see cref="Component.Enabled"/> = false) keeps the last pose.
/// </summary>
public sealed class Animator : Component
{
    [MadeOnce]
    private GameObject?[] targets = [];
    private AnimationClip? clip;
    private AnimationClip? clipAsBuilt;
    private float time;
    private bool firstFrame;
    // Bumped by every restart, so that an event handler that restarts the player or swaps its clip
    // ends the pass over the old events.
    private int playId;

    /// <summary>The clip played; a different clip set on a running player plays from its start.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }
            clip = value;
            if (EnabledNotified)
            {
                Restart();
            }
        }
    }

    /// <summary>Seconds played of the current clip.</summary>
    public float PlayTime => time;

    /// <summary>Played time over the clip length; keeps growing past 1 on a clip that does not loop.</summary>
    public float NormalizedTime => clip is null || clip.Length <= 0 ? 0 : time / clip.Length;

    protected internal override void OnEnable() => Restart();

    protected internal override void Built() => clipAsBuilt = clip;

    protected internal override void Renew()
    {
        clip = clipAsBuilt;
        time = 0;
        firstFrame = false;
        playId = 0;
        Array.Clear(targets);
    }

    /// <summary>Starts the clip again from its beginning.</summary>
    public void Restart()
    {
        time = 0;
        firstFrame = true;
        playId++;
        if (clip is null)
        {
            return;
        }
        if (targets.Length != clip.Tracks.Count)
        {
            targets = new GameObject?[clip.Tracks.Count];
        }
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var path = clip.Tracks[i].Path;
            targets[i] = path.Length == 0 ? GameObject : GameObject.Find(path);
        }
        Apply(clip, 0);
    }

    protected internal override void Update()
    {
        var played = clip;
        if (played is null)
        {
            return;
        }
        var from = time;
        time += Time.DeltaTime;
        var id = playId;
        FireEvents(played, from, time, firstFrame, id);
        if (playId != id)
        {
            // Restarted from an event: the restart has set the pose.
            return;
        }
        firstFrame = false;
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Apply(played, played.Loop && played.Length > 0 ? time % played.Length : time);
    }

    /// <summary>
    /// Fires the events whose time lies in (from, to], or [from, to] on the first frame of a play, in time order.
    /// A looping clip repeats its events every pass; a frame that spans several passes fires each pass's events.
    /// </summary>
    private void FireEvents(AnimationClip played, float from, float to, bool includeStart, int id)
    {
        if (played.Events.Count == 0)
        {
            return;
        }
        if (!played.Loop || played.Length <= 0)
        {
            FirePass(played, 0, from, to, includeStart, id);
            return;
        }
        var length = played.Length;
        // One pass early: from / length may round up past a pass boundary whose last event is still due.
        var pass = Math.Max(0, (int)MathF.Floor(from / length) - 1);
        for (; pass * length <= to; pass++)
        {
            if (!FirePass(played, pass * length, from, to, includeStart, id))
            {
                return;
            }
        }
    }

    private bool FirePass(AnimationClip played, float passStart, float from, float to, bool includeStart, int id)
    {
        var events = played.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var at = passStart + events[i].Time;
            var reached = includeStart ? at >= from : at > from;
            if (reached && at <= to)
            {
                Send(events[i].Name);
                if (!IsActiveAndEnabled || playId != id)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Send(string name)
    {
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IAnimationEventReceiver r)
            {
                r.OnAnimationEvent(name);
            }
        }
    }

    private void Apply(AnimationClip played, float t)
    {
        for (var i = 0; i < played.Tracks.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null)
            {
                continue;
            }
            var track = played.Tracks[i];
            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = v;
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = v;
                    break;
                case AnimatedProperty.Opacity:
                    var img = target.GetComponent<Image>();
                    if (img is not null)
                    {
                        img.Opacity = v.X;
                    }
                    else if (target.GetComponent<GroupOpacity>() is { } g)
                    {
                        g.Alpha = v.X;
                    }
                    break;
                case AnimatedProperty.SpriteFrame:
                    if (track.Frames.Count > 0 && target.GetComponent<Image>() is { } frameImg)
                    {
                        var k = Math.Clamp((int)v.X, 0, track.Frames.Count - 1);
                        frameImg.Sprite = track.Frames[k];
                    }
                    break;
                case AnimatedProperty.Shown:
                    target.SetActive(v.X >= 0.5f);
                    break;
            }
        }
    }
}
