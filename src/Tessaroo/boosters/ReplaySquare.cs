using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>Refresh: throws the tray away and deals a new one.</summary>
public sealed class ReplaySquare : BoosterButton
{
    protected override string Placement => AdManager.refreshAdId;

    public override string IntroducedKey => PrefKeys.guidanceRefresh;

    protected override void Apply() => RewardedAd();

    public void RewardedAd()
    {
        PreSquare.instance.replySquare();
        GameHelp.instance.canBack = false;
        ChangCanNotClick();
    }
}
