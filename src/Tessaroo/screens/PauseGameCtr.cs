using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The pause panel: close, the sound and music switches, restart.</summary>
public sealed class PauseGameCtr : Component
{
    // The advertising service hears of the pause while the panel is up.
    protected override void OnEnable() => AdManager.instance?.PausePanelShown(true);

    protected override void OnDisable() => AdManager.instance?.PausePanelShown(false);

    protected override void Start()
    {
        Scene.Find("close")?.GetComponent<Button>()?.AddListener(static () => GameCommands.Apply(GameCommand.Resume));
        var voice = Scene.Find("voice");
        if (voice is not null)
        {
            var sw = voice.GetComponent<SwitchButCtr>()!;
            sw.setOnLister(static on => GameCommands.Apply(GameCommand.Effects(on, bySwitch: true)));
            sw.setIsOn(AudioPlayCtr.instance.audioTag() > 1);
        }
        var music = Scene.Find("music");
        if (music is not null)
        {
            var sw = music.GetComponent<SwitchButCtr>()!;
            sw.setOnLister(static on => GameCommands.Apply(GameCommand.Music(on)));
            sw.setIsOn(BgAudioCtr.instance.isOpen());
        }
    }

    public void closePause()
    {
        GameObject.SetActive(false);
        AudioPlayCtr.instance.playClickVoice();
    }

    /// <summary>The switch clicks first: sound switched off still clicks, switched on it is silent.</summary>
    public void changeVoice(bool isOn)
    {
        AudioPlayCtr.instance.playClickVoice();
        if (isOn)
        {
            AudioPlayCtr.instance.openVoice();
        }
        else
        {
            AudioPlayCtr.instance.closeVoice();
        }
    }

    public void openBg(bool isOpen)
    {
        AudioPlayCtr.instance.playClickVoice();
        if (isOpen)
        {
            BgAudioCtr.instance.playBg();
        }
        else
        {
            BgAudioCtr.instance.stopBg();
        }
    }

    public void ReStart()
    {
        AudioPlayCtr.instance.playClickVoice();
        GameHelp.instance.ReplayGame();
    }
}
