using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>
/// The moment of a new best on the game-over screen: when the game just ended scored more than the best
/// stored before it began, a "New best" ribbon takes the place of the score's label, the best score shines
/// and a fanfare plays with a burst of confetti, once, as the screen first shows.
/// </summary>
public sealed class NewBestCtr : Component
{
    public GameObject ribbon = null!;
    public GameObject scoreLabel = null!;
    public Animator shine = null!;
    public SoundClip newBestClip = null!;
    public ConfettiCtr confetti = null!;
    public bool isNewBest;

    protected override void Renew() => isNewBest = false;

    protected override void Start()
    {
        // The stored best follows the score during play, so the game's own start is what it is measured against.
        isNewBest = Engine.Prefs.GetInt(PrefKeys.socre) > GameKeeper.instance.bestBefore;
        ribbon.SetActive(isNewBest);
        scoreLabel.SetActive(!isNewBest);
        if (isNewBest)
        {
            shine.Enabled = true;
            AudioPlayCtr.instance.playVoice(1, newBestClip);
            confetti.Burst();
        }
    }
}
