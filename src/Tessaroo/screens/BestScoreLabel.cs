using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The best score beside the running score: follows the stored best, rewriting only on change.</summary>
public sealed class BestScoreLabel : Component
{
    public Text text = null!;

    private int shown = -1;

    /// <summary>The store's version when the best was last read: the store is read again only once it moved.</summary>
    private int read = -1;

    protected override void Update()
    {
        var prefs = Engine.Prefs;
        if (prefs.Version == read && shown >= 0)
        {
            return;
        }
        read = prefs.Version;
        var best = prefs.GetInt(PrefKeys.maxSocre);
        if (best != shown)
        {
            shown = best;
            text.SetNumber(best);
        }
    }
}
