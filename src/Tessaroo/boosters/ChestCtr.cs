using System.Numerics;
using Tessaroo.Model;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Boosters;

/// <summary>
/// The reward chest: introduces each booster once per installation after set placements, flying its icon to
/// the button, which then shows with one charge. Also shows the introduced buttons when a game starts.
/// </summary>
public sealed class ChestCtr : Component, IAnimationEventReceiver
{
    public GameModel model = null!;

    /// <summary>The booster introduced (0 refresh, 1 undo, 2 bomb), as the model keeps it.</summary>
    public int state
    {
        get => model.ChestBooster;
        set => model.ChestBooster = value;
    }

    public bool needMove;
    public GameObject btnBg = null!;
    public GameObject refresh = null!;
    public GameObject back = null!;
    public GameObject bomb = null!;
    public ReplaySquare toRefresh = null!;
    public BackSquare toBack = null!;
    public BombSquareCtr toBomb = null!;
    public Animator? anim;
    public float x;
    public float y;
    public float moveX;
    public float moveY;
    public float time;
    public GameObject? moveGO;
    public GameObject? toMoveGo;

    private IPreferenceStore Prefs => Engine.Prefs;

    protected override void Awake() => anim = GameObject.GetComponent<Animator>();

    protected override void Renew()
    {
        needMove = false;
        anim = null;
        (x, y, moveX, moveY, time) = (0, 0, 0, 0, 0);
        moveGO = null;
        toMoveGo = null;
    }

    public void Start(int playNum, bool cut)
    {
        if (playNum != 15)
        {
            if (playNum == 7)
            {
                if (Prefs.GetInt(PrefKeys.guidanceRefresh) == 0)
                {
                    StartRefresh();
                    return;
                }
            }
            else
            {
                if (playNum >= 24 && !cut)
                {
                    StartBack();
                }
                return;
            }
        }
        if (Prefs.GetInt(PrefKeys.guidanceBomb) == 0)
        {
            StartBomb();
        }
        else if (Prefs.GetInt(PrefKeys.guidanceBack) == 0)
        {
            StartBack();
        }
    }

    public void StartRefresh() => Open(PrefKeys.guidanceRefresh, 0, refresh, toRefresh.GameObject);

    public void StartBack() => Open(PrefKeys.guidanceBack, 1, back, toBack.GameObject);

    public void StartBomb() => Open(PrefKeys.guidanceBomb, 2, bomb, toBomb.GameObject);

    private void Open(string flag, int booster, GameObject icon, GameObject button)
    {
        if (Prefs.GetInt(flag) != 0)
        {
            return;
        }
        if (!GameObject.ActiveSelf && anim is not null)
        {
            // The frame step switches the player off once the clip has ended, which one long frame can make
            // happen before the flight is over: a chest opened again plays again from its start.
            anim.Enabled = true;
        }
        state = booster;
        model.ChestOpen = true;
        btnBg.SetActive(true);
        GameObject.SetActive(true);
        moveGO = icon;
        toMoveGo = button;
    }

    public void OnAnimationEvent(string name)
    {
        if (name == nameof(AnimaEvent))
        {
            AnimaEvent();
        }
    }

    public void AnimaEvent()
    {
        if (moveGO is null || toMoveGo is null)
        {
            return;
        }
        moveGO.SetActive(true);
        time = 0;
        needMove = true;
        x = moveGO.Position.X;
        y = moveGO.Position.Y;
        moveX = toMoveGo.Position.X - moveGO.Position.X;
        moveY = toMoveGo.Position.Y - moveGO.Position.Y;
    }

    protected override void Update()
    {
        if (anim is not null && anim.NormalizedTime >= 1)
        {
            anim.Enabled = false;
        }
        if (!needMove)
        {
            return;
        }
        time += Time.DeltaTime;
        if (time > 1.2f)
        {
            EndRefresh();
            return;
        }
        if (time >= 0.2f)
        {
            moveGO!.Position = new Vector3(x + moveX * (time - 0.2f), y + moveY * (time - 0.2f), 0);
        }
    }

    private void EndRefresh()
    {
        needMove = false;
        moveGO?.SetActive(false);
        btnBg.SetActive(false);
        model.ChestOpen = false;
        switch (state)
        {
            case 2:
                toBomb.canClickNum += 1;
                toBomb.ChangCanClick();
                Prefs.SetInt(PrefKeys.guidanceBomb, 1);
                break;
            case 1:
                toBack.canClickNum += 1;
                toBack.ChangCanClick();
                Prefs.SetInt(PrefKeys.guidanceBack, 1);
                break;
            case 0:
                toRefresh.AddClickNum();
                toRefresh.ChangCanClick();
                Prefs.SetInt(PrefKeys.guidanceRefresh, 1);
                break;
        }
        toMoveGo?.SetActive(true);
        GameObject.SetActive(false);
    }

    public void initBtn()
    {
        toRefresh.GameObject.SetActive(Prefs.GetInt(PrefKeys.guidanceRefresh) != 0);
        toBack.GameObject.SetActive(Prefs.GetInt(PrefKeys.guidanceBack) != 0);
        toBomb.GameObject.SetActive(Prefs.GetInt(PrefKeys.guidanceBomb) != 0);
        toRefresh.checkClick();
        toBack.checkClick();
        toBomb.checkClick();
    }
}
