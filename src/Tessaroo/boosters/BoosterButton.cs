using Tessaroo.Commands;
using Tessaroo.Model;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>
/// The state the three booster buttons share: charges from the reward chest, the enabled state with its two
/// pictures, and the tap that applies the booster while the button is enabled. Each button says which
/// rewarded-video placement also enables it and what its booster does.
/// </summary>
public abstract class BoosterButton : Component, ITapHandler
{
    public GameModel model = null!;
    public bool canClick;

    /// <summary>The booster's charges, as the model counts them.</summary>
    public int canClickNum
    {
        get => model.Charges(Kind);
        set => model.SetCharges(Kind, value);
    }

    public GameObject imgCan = null!;
    public GameObject imgNo = null!;

    /// <summary>Whether a rewarded video is there for this button's placement (false before the bridge is set up).</summary>
    protected override void Renew() => canClick = false;

    protected abstract bool PlacementAvailable();

    /// <summary>What a tap on the enabled button does.</summary>
    protected abstract void Apply();

    /// <summary>Which booster the button is.</summary>
    public abstract Booster Kind { get; }

    public void checkClick() => SetEnabledLook(canClickNum > 0 || PlacementAvailable());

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

    public void OnTap() => GameCommands.Apply(GameCommand.Press(Kind));

    /// <summary>The tap's work, once the command is given: the booster applied while the button is enabled.</summary>
    public void Tapped()
    {
        if (!canClick)
        {
            return;
        }
        AudioPlayCtr.instance.playClickVoice();
        Apply();
    }

    /// <summary>Sets the whole button's visibility once the chest has introduced the booster; before, it stays hidden.</summary>
    protected void ShowOnceIntroduced(string introducedKey, bool showFlag)
    {
        if (Engine.Prefs.GetInt(introducedKey) != 0)
        {
            GameObject.SetActive(showFlag);
        }
    }
}
