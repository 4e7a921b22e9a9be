namespace Tessaroo.Platform;

/// <summary>
/// Plays one clip on its object, from the start each time the object is shown. Events fire exactly once each
/// when a frame reaches or passes their time (each loop for a looping clip). Switching the player off
/// (<see cref="Component.Enabled"/> = false) keeps the last pose.
/// </summary>
public sealed class Animator : Component
{
    private GameObject?[] targets = [];
    private float time;
    private bool firstFrame;

    public AnimationClip? Clip { get; set; }

    /// <summary>Seconds played of the current clip.</summary>
    public float PlayTime => time;

    /// <summary>Played time over the clip length; keeps growing past 1 on a clip that does not loop.</summary>
    public float NormalizedTime => Clip is null || Clip.Length <= 0 ? 0 : time / Clip.Length;

    protected internal override void OnEnable() => Restart();

    /// <summary>Starts the clip again from its beginning.</summary>
    public void Restart()
    {
        time = 0;
        firstFrame = true;
        if (Clip is null)
        {
            return;
        }
        if (targets.Length != Clip.Tracks.Count)
        {
            targets = new GameObject?[Clip.Tracks.Count];
        }
        for (var i = 0; i < Clip.Tracks.Count; i++)
        {
            var path = Clip.Tracks[i].Path;
            targets[i] = path.Length == 0 ? GameObject : GameObject.Find(path);
        }
        Apply(0);
    }

    protected internal override void Update()
    {
        if (Clip is null)
        {
            return;
        }
        var from = time;
        time += Time.DeltaTime;
        FireEvents(from, time, firstFrame);
        firstFrame = false;
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Apply(Clip.Loop && Clip.Length > 0 ? time % Clip.Length : time);
    }

    private void FireEvents(float from, float to, bool includeStart)
    {
        var clip = Clip!;
        if (clip.Events.Count == 0)
        {
            return;
        }
        if (!clip.Loop || clip.Length <= 0)
        {
            FireRange(from, to, includeStart);
            return;
        }
        // Walk loop by loop so that each pass fires its events once.
        var loopStart = MathF.Floor(from / clip.Length) * clip.Length;
        var start = from;
        var first = includeStart;
        while (loopStart < to && IsActiveAndEnabled)
        {
            var end = MathF.Min(to, loopStart + clip.Length);
            FireRange(start - loopStart, end - loopStart, first);
            first = true;
            loopStart += clip.Length;
            start = loopStart;
        }
    }

    private void FireRange(float from, float to, bool includeStart)
    {
        var events = Clip!.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var after = includeStart ? e.Time >= from : e.Time > from;
            if (after && e.Time <= to)
            {
                Send(e.Name);
                if (!IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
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

    private void Apply(float t)
    {
        var clip = Clip!;
        for (var i = 0; i < clip.Tracks.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null)
            {
                continue;
            }
            var track = clip.Tracks[i];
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
