using Tessaroo.Board;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>Undo: takes back the last placement, while the board allows it.</summary>
public sealed class BackSquare : BoosterButton
{
    protected override string Placement => AdManager.backRewardedAdId;

    public override string IntroducedKey => PrefKeys.guidanceBack;

    protected override void Apply()
    {
        if (GameHelp.instance.canBack)
        {
            GameHelp.instance.RewardedAd();
        }
    }
}
