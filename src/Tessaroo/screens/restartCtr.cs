using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The restart button: asks first.</summary>
public sealed class restartCtr : Component, ITapHandler
{
    public void OnTap() => GameCommands.Apply(GameCommand.Restart);

    public void onRestartClick()
    {
        GameHelp.instance.gameRestart();
        AudioPlayCtr.instance.playClickVoice();
    }
}
