using Tessaroo.Platform;

namespace Tessaroo.Settings;

/// <summary>The background music and its on/off setting.</summary>
public sealed class BgAudioCtr : Component
{
    public static BgAudioCtr instance = null!;

    public SoundSource bgAS = null!;
    public SoundClip bgClip = null!;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        bgAS = GameObject.GetComponent<SoundSource>()!;
        bgAS.Clip = bgClip;
        if (Engine.Prefs.GetInt(PrefKeys.playBgVC) == 1)
        {
            playBg();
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
