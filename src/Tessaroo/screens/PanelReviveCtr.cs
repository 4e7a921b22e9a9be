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

    protected override void Renew() => _Time = 0;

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
            // A frame of no time (5.0 left) or of more than a second (below -1) would point past the pictures.
            if (_Times.Length > 0)
            {
                _IGTime.Sprite = _Times[Math.Clamp((int)_Time, 0, _Times.Length - 1)];
            }
        }
        else
        {
            _IGTime.GameObject.SetActive(false);
        }
    }
}
