/*
 * Supplies the refresh booster's kind, availability and action: Apply calls replySquare first,
 * then clears canBack and calls ChangCanNotClick. Without an AdManager instance the placement
 * counts as unavailable.
 */
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Services;

namespace Tessaroo.Boosters;

/// <summary>Refresh: throws the tray away and deals a new one.</summary>
public sealed class ReplaySquare : BoosterButton
{
    public override Commands.Booster Kind => Commands.Booster.Refresh;

    protected override bool PlacementAvailable() => AdManager.instance?.refresRewardISLoad() ?? false;

    protected override void Apply() => RewardedAd();

    public void RewardedAd()
    {
        PreSquare.instance.replySquare();
        GameHelp.instance.canBack = false;
        ChangCanNotClick();
    }
}
