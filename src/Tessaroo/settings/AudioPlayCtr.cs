using Tessaroo.Platform;

namespace Tessaroo.Settings;

/// <summary>Sound effects on two channels; a channel's tag is also the effect level it needs.</summary>
public sealed class AudioPlayCtr : Component
{
    /// <summary>The sound effects of the screen running on this thread.</summary>
    public static AudioPlayCtr instance => Scene.Running.Get<AudioPlayCtr>();

    public SoundSource asOne = null!;
    public SoundSource asTwo = null!;
    public SoundClip clickClip = null!;

    protected override void Awake() => Scene.Register(this);

    public void playVoice(int tag, SoundClip clip)
    {
        // Read afresh every time: the pause panel may just have changed it. Nothing sounds while the game is out of sight.
        if (Engine.ApplicationPaused || audioTag() < tag)
        {
            return;
        }
        if (tag == 2)
        {
            asTwo.PlayOneShot(clip);
        }
        else if (tag == 1)
        {
            asOne.PlayOneShot(clip);
        }
    }

    public void playClickVoice() => playVoice(1, clickClip);

    public void closeVoice() => Engine.Prefs.SetInt(PrefKeys.audioPlay, 0);

    public void openVoice() => Engine.Prefs.SetInt(PrefKeys.audioPlay, 2);

    public int audioTag() => Engine.Prefs.GetInt(PrefKeys.audioPlay);
}
