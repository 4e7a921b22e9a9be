using Tessaroo.Pieces;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>Bomb: turns a tray piece into a bomb that clears its row and column.</summary>
public sealed class BombSquareCtr : BoosterButton
{
    public override Commands.Booster Kind => Commands.Booster.Bomb;

    protected override bool PlacementAvailable() => AdManager.instance?.bombRewardISLoad() ?? false;

    protected override void Apply() => RewardedAd();

    public void RewardedAd()
    {
        PreSquare.instance.ChangBomb();
        ChangCanNotClick();
    }

    public void Show(bool showFlag) => ShowOnceIntroduced(PrefKeys.guidanceBomb, showFlag);
}
