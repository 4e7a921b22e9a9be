using Tessaroo.Platform;

namespace Tessaroo.Settings;

/// <summary>The background music and its on/off setting. The music holds still while the game is out of sight.</summary>
public sealed class BgAudioCtr : Component, IApplicationPauseHandler
{
    /// <summary>The music of the screen running on this thread.</summary>
    public static BgAudioCtr instance => Scene.Running.Get<BgAudioCtr>();

    public SoundSource bgAS = null!;
    public SoundClip bgClip = null!;

    protected override void Awake() => Scene.Register(this);

    protected override void Renew() => bgAS = null!;

    protected override void Start()
    {
        bgAS = GameObject.GetComponent<SoundSource>()!;
        bgAS.Clip = bgClip;
        if (Engine.Prefs.GetInt(PrefKeys.playBgVC) == 1)
        {
            playBg();
        }
    }

    /// <summary>Holds the music where it is, leaving its setting alone; it goes on from there when the game is back.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            bgAS.Pause();
        }
        else
        {
            bgAS.UnPause();
        }
    }

    public void playBg()
    {
        Engine.Prefs.SetInt(PrefKeys.playBgVC, 1);
        bgAS.Play();
    }

    public void stopBg()
    {
        bgAS.Stop();
        Engine.Prefs.SetInt(PrefKeys.playBgVC, 0);
    }

    public bool isOpen() => Engine.Prefs.GetInt(PrefKeys.playBgVC) == 1;
}
