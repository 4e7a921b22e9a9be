using System.Numerics;

namespace Tessaroo.Platform;

public enum AnimatedProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,

    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Opacity (x) of the Image, or of the GroupOpacity when there is no Image.</summary>
    Opacity,

    /// <summary>Index (x, rounded down) into the track's sprite frames, set on the Image.</summary>
    SpriteFrame,

    /// <summary>Shown when x is at least 0.5.</summary>
    Shown,
}

/// <summary>One key: a time in seconds and a value (x only for single-value properties).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value)
{
    public Keyframe(float time, float value) : this(time, new Vector3(value, 0, 0)) { }
}

/// <summary>A keyframed property of the object at <see cref="Path"/> below the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys, string[]? frames = null)
{
    public string Path { get; } = path;
    public AnimatedProperty Property { get; } = property;
    public IReadOnlyList<Keyframe> Keys { get; } = keys;
    public IReadOnlyList<string> Frames { get; } = frames ?? [];

    /// <summary>The value at time t: linear between keys, stepped for frames and shown.</summary>
    public Vector3 Sample(float t)
    {
        if (Keys.Count == 0)
        {
            return Vector3.Zero;
        }
        if (t <= Keys[0].Time)
        {
            return Keys[0].Value;
        }
        for (var i = 1; i < Keys.Count; i++)
        {
            if (t < Keys[i].Time)
            {
                var a = Keys[i - 1];
                if (Property is AnimatedProperty.SpriteFrame or AnimatedProperty.Shown)
                {
                    return a.Value;
                }
                var b = Keys[i];
                var f = (t - a.Time) / (b.Time - a.Time);
                return Vector3.Lerp(a.Value, b.Value, f);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A named event of a clip, sent to the animated object's receivers when play passes its time.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>A clip of keyframed properties with named events.</summary>
public sealed class AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;
    /// <summary>The events in time order (a stable sort of those given), the order they fire in.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; } = [.. events.OrderBy(e => e.Time)];
}

/// <summary>Receives the named events of the clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
