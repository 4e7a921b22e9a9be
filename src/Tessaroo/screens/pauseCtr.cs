using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The pause button.</summary>
public sealed class pauseCtr : Component, ITapHandler
{
    public void OnTap()
    {
        GameHelp.instance.gamePause();
        AudioPlayCtr.instance.playClickVoice();
    }
}
