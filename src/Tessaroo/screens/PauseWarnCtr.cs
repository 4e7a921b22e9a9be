using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The restart confirmation.</summary>
public sealed class PauseWarnCtr : Component
{

    public void closePause()
    {
        GameObject.SetActive(false);
        AudioPlayCtr.instance.playClickVoice();
    }

    public void warnStart()
    {
        AudioPlayCtr.instance.playClickVoice();
        GameHelp.instance.ReplayGame();
    }
}
