using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The retry button of the game-over screen: a new game.</summary>
public sealed class BtnRetry : Component, ITapHandler
{
    public void OnTap()
    {
        AudioPlayCtr.instance.playClickVoice();
        ADBack();
    }

    public void ADBack() => GameHelp.instance.GameOverAd();
}
