using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The restart button: asks first.</summary>
public sealed class restartCtr : Component, ITapHandler
{
    public void OnTap() => onRestartClick();

    public void onRestartClick()
    {
        GameHelp.instance.gameRestart();
        AudioPlayCtr.instance.playClickVoice();
    }
}
