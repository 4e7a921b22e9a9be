using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The retry button of the game-over screen: a new game.</summary>
public sealed class BtnRetry : Component, ITapHandler
{
    public void OnTap() => GameCommands.Apply(GameCommand.Answer(OpenPanel.GameOver, PanelAnswer.Default));

    /// <summary>The tap's work, once the command is given.</summary>
    public void Retry()
    {
        AudioPlayCtr.instance.playClickVoice();
        ADBack();
    }

    public void ADBack() => GameHelp.instance.GameOverAd();
}
