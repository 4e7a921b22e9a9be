using Tessaroo.Platform;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>
/// What the three booster buttons share: charges from the reward chest, the enabled state with its two
/// pictures, and the rewarded-video placement whose availability also enables the button.
/// </summary>
public abstract class BoosterButton : Component, ITapHandler
{
    public int canClickNum;
    public bool canClick;
    public GameObject imgCan = null!;
    public GameObject imgNo = null!;

    /// <summary>The rewarded-video placement of this booster.</summary>
    protected abstract string Placement { get; }

    /// <summary>The stored flag that says the chest has introduced this booster.</summary>
    public abstract string IntroducedKey { get; }

    protected bool PlacementAvailable() => AdManager.instance?.IsAvailable(Placement) ?? false;

    public void checkClick()
    {
        if (canClickNum > 0 || PlacementAvailable())
        {
            SetEnabledLook(true);
        }
        else
        {
            SetEnabledLook(false);
        }
    }

    public void ChangCanClick() => SetEnabledLook(true);

    public void ChangCanNotClick()
    {
        if (canClickNum > 0 || PlacementAvailable())
        {
            return;
        }
        SetEnabledLook(false);
    }

    public void AddClickNum() => canClickNum += 1;

    private void SetEnabledLook(bool enabled)
    {
        canClick = enabled;
        imgCan.SetActive(enabled);
        imgNo.SetActive(!enabled);
    }

    public void OnTap()
    {
        if (!canClick)
        {
            return;
        }
        AudioPlayCtr.instance.playClickVoice();
        Apply();
    }

    /// <summary>What a tap on the enabled button does.</summary>
    protected abstract void Apply();

    /// <summary>Sets the whole button's visibility, once the chest has introduced the booster.</summary>
    public void Show(bool showFlag)
    {
        if (Engine.Prefs.GetInt(IntroducedKey) != 0)
        {
            GameObject.SetActive(showFlag);
        }
    }
}
