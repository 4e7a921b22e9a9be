using Tessaroo.Board;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>Undo: takes back the last placement, while the board allows it. It never disables itself.</summary>
public sealed class BackSquare : BoosterButton
{
    public override Commands.Booster Kind => Commands.Booster.Undo;

    protected override bool PlacementAvailable() => AdManager.instance?.backRewardISLoad() ?? false;

    protected override void Apply()
    {
        if (GameHelp.instance.canBack)
        {
            GameHelp.instance.RewardedAd();
        }
    }

    /// <summary>Called every frame by the board with whether an undo is possible.</summary>
    public void Show(bool showFlag) => ShowOnceIntroduced(PrefKeys.guidanceBack, showFlag);
}
