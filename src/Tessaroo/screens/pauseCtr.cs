using Tessaroo.Commands;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>
/// The pause button. The game going out of sight (its window minimised or out of focus) presses it too, where
/// play allows a pause: the pause panel is there when the player comes back.
/// </summary>
public sealed class pauseCtr : Component, ITapHandler, IApplicationPauseHandler
{
    private bool pauseAsked;

    protected override void Renew() => pauseAsked = false;

    public void OnTap() => GameCommands.Apply(GameCommand.Pause);

    // Heard before the frame's input: a drag that the lost focus ends is over by this frame's step.
    public void OnApplicationPause(bool paused) => pauseAsked = paused;

    protected override void Update()
    {
        if (!pauseAsked)
        {
            return;
        }
        pauseAsked = false;
        // A piece the keys hold goes back to the tray, as one in the mouse's hand already has.
        if (GameCommands.Held is not null)
        {
            GameCommands.Apply(GameCommand.Cancel);
        }
        if (GameCommands.CanPause)
        {
            GameCommands.Apply(GameCommand.PauseOutOfSight);
        }
    }
}
