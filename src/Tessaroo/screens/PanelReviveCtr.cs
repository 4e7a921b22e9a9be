using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The revive offer: revive or no-thanks, with a five-second countdown picture that decides nothing.</summary>
public sealed class PanelReviveCtr : Component
{
    public Image _IGTime = null!;
    public string[] _Times = [];
    public float _Time;

    public void ShowRevive()
    {
        _Time = 5.0f;
        GameObject.SetActive(true);
    }

    public void ONBtRevive() => Revive();

    public void Revive()
    {
        AudioPlayCtr.instance.playClickVoice();
        GameObject.SetActive(false);
        GameHelp.instance.Revivie();
    }

    public void OnBtNoThanks() => GameHelp.instance.ShowGameOverAD();

    protected override void Update()
    {
        if (_Time >= 0)
        {
            _IGTime.GameObject.SetActive(true);
            _Time -= Time.DeltaTime;
            _IGTime.Sprite = _Times[(int)_Time];
        }
        else
        {
            _IGTime.GameObject.SetActive(false);
        }
    }
}
