namespace Tessaroo.Platform;

/// <summary>A named handle of a sound clip; the backend knows the samples behind the name.</summary>
public sealed record SoundClip(string Name);

/// <summary>Plays sound for the engine. Every call happens on the frame-loop thread.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a clip once on a source, overlapping whatever the source already plays.</summary>
    void PlayOneShot(string source, SoundClip clip, float volume);

    /// <summary>Starts a clip on a source from its beginning, replacing what that source played.</summary>
    void Play(string source, SoundClip clip, bool loop, float volume);

    void Stop(string source);

    /// <summary>
    /// Holds a source where it is: what it plays, or starts to play, stays silent until <see cref="Resume"/>,
    /// which goes on from there.
    /// </summary>
    void Pause(string source);

    void Resume(string source);
}

/// <summary>A sound source on a screen object; <see cref="SourceName"/> tells the backend's channels apart.</summary>
public sealed class SoundSource : Component
{
    public string SourceName { get; set; } = "";
    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    private (string SourceName, SoundClip? Clip, bool Loop, float Volume) asBuilt;

    protected internal override void Built() => asBuilt = (SourceName, Clip, Loop, Volume);

    protected internal override void Renew()
    {
        (SourceName, Clip, Loop, Volume) = asBuilt;
        IsPlaying = false;
    }

    private string Channel => SourceName.Length > 0 ? SourceName : GameObject.Name;

    public void PlayOneShot(SoundClip clip) => Engine.Audio.PlayOneShot(Channel, clip, Volume);

    /// <summary>Starts <see cref="Clip"/> from its beginning, also when it is already playing.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        IsPlaying = true;
        Engine.Audio.Play(Channel, Clip, Loop, Volume);
    }

    public void Stop()
    {
        IsPlaying = false;
        Engine.Audio.Stop(Channel);
    }

    /// <summary>Holds the source where it is; <see cref="UnPause"/> goes on from there. Not a stop: <see cref="IsPlaying"/> stays.</summary>
    public void Pause() => Engine.Audio.Pause(Channel);

    public void UnPause() => Engine.Audio.Resume(Channel);
}
