using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The best score beside the running score: follows the stored best, rewriting only on change.</summary>
public sealed class BestScoreLabel : Component
{
    public Text text = null!;

    private int shown = -1;

    protected override void Renew() => shown = -1;

    protected override void Update()
    {
        var best = Engine.Prefs.GetInt(PrefKeys.maxSocre);
        if (best != shown)
        {
            shown = best;
            text.SetNumber(best);
        }
    }
}
