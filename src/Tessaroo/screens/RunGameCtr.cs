using System.Collections;
using Tessaroo.Platform;
using Tessaroo.Services;

namespace Tessaroo.Screens;

/// <summary>The running-game screen's own controls: sharing.</summary>
public sealed class RunGameCtr : Component
{
    public const string ShareInvitation = "I'm playing Tessaroo. It's really wonderful! Let's play together! ";

    /// <summary>Raised when a share went to the clipboard, so the screen can say "Copied".</summary>
    public event Action? Shared;

    public void OnBtShare()
    {
        Scene.Scheduler.StartRoutine(ShareRoutine());
        Engine.Analytics().LogEvent("share");
    }

    /// <summary>The text a share offers: the invitation, a line break, a space and the store page.</summary>
    public string ShareText => ShareInvitation + "\n " + Engine.Config().StoreLink;

    private IEnumerator ShareRoutine()
    {
        yield return Wait.EndOfFrame;
        // There is no share sheet here: the desktop puts the text on the clipboard instead.
        if (Engine.Share().Share(ShareText))
        {
            Shared?.Invoke();
        }
    }
}
