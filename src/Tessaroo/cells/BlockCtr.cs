using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Cells;

/// <summary>
/// One square: a board cell, a square of a piece or of the preview, or a predicted cell over a line about to
/// clear. It shows one pooled visual at a time and runs its own fade, blink, explosion and smoke.
/// </summary>
public sealed class BlockCtr : Component
{
    public Template square0 = null!;
    public Template square1 = null!;
    public Template square2 = null!;
    public Template square3 = null!;
    public Template square4 = null!;
    public Template square5 = null!;
    public Template square6 = null!;
    public Template bomb = null!;
    public GameObject bombGO = null!;
    public GameObject smokeGo = null!;
    public GameObject? blcok;
    public SoundClip bombAudioClip = null!;
    public bool ceil;
    public float timer;
    public int type;
    public bool isBlock;
    public float twinkleTime;

    /// <summary>The "about to clear" glow of a predicted cell; part of the cell, hidden unless predicted.</summary>
    public GameObject? clearGlow;

    private Image? visualImage;
    private Image? glowImage;

    // The pools of the cell's own screen, kept: a drag move takes and gives back dozens of cells and visuals.
    private PoolManager? pools;

    private PoolManager Pools => pools ?? KeepPools();

    private PoolManager KeepPools() => pools = Scene.Get<PoolManager>();

    protected override void Renew()
    {
        blcok = null;
        ceil = false;
        timer = 0;
        type = 0;
        isBlock = false;
        twinkleTime = 0;
        visualImage = null;
        glowImage = null;
        pools = null;
    }

    public void initBlock(int type)
    {
        this.type = type;
        if (blcok is not null)
        {
            Pools.ReleaseObjectNonStatic(blcok);
        }
        // Either way the visual sits centred on the cell; placing it in the cell's own space spares the
        // world transforms on every cell a drag move makes.
        var visual = Pools.CreateObjectNonStatic(isBlock ? VisualFor(type) : square0, Vector3.Zero, Quaternion.Identity);
        visual.SetParent(GameObject, keepWorld: false);
        visual.LocalPosition = Vector3.Zero;
        visual.LocalRotation = Quaternion.Identity;
        blcok = visual;
        visualImage = visual.GetComponent<Image>();
        if (visualImage is not null)
        {
            visualImage.Opacity = isBlock ? 1 : 0;
        }
        visual.LocalScale = Vector3.One;
        bombGO.LocalPosition = Vector3.Zero;
        bombGO.LocalRotation = Quaternion.Identity;
        smokeGo.LocalPosition = Vector3.Zero;
        smokeGo.LocalRotation = Quaternion.Identity;
        GameObject.LocalScale = Vector3.One;
        ShowClearGlow(false);
    }

    /// <summary>The visual of a filled cell of the colour (-1 the bomb's); an empty place of a box shows <see cref="square0"/>.</summary>
    public Template VisualFor(int colour) => colour switch
    {
        -1 => bomb,
        0 => square0,
        1 => square1,
        2 => square2,
        3 => square3,
        4 => square4,
        5 => square5,
        _ => square6,
    };

    /// <summary>Marks a predicted cell with the glow that says "this line clears".</summary>
    public void ShowClearGlow(bool show)
    {
        if (clearGlow is null)
        {
            return;
        }
        clearGlow.SetActive(show);
        // The fade grows the glow; a cell taken again from the pool starts it at its own size.
        clearGlow.LocalScale = Vector3.One;
        glowImage ??= clearGlow.GetComponent<Image>();
        if (show && glowImage is not null)
        {
            glowImage.Opacity = 1;
        }
    }

    public void Hint()
    {
        twinkleTime = 0;
        ReleaseVisual();
        Pools.ReleaseObjectNonStatic(GameObject);
    }

    public void ceilBlock()
    {
        ceil = true;
        timer = 0;
    }

    public void Twinkle() => twinkleTime = 2;

    public void StartBomb()
    {
        bombGO.SetActive(true);
        ReleaseVisual();
    }

    public void StartSmoke()
    {
        smokeGo.SetActive(true);
        ReleaseVisual();
    }

    private void ReleaseVisual()
    {
        if (blcok is not null)
        {
            Pools.ReleaseObjectNonStatic(blcok);
        }
        blcok = null;
        visualImage = null;
        ShowClearGlow(false);
    }

    public void BombEvent()
    {
        AudioPlayCtr.instance.playVoice(2, bombAudioClip);
        GameHelp.instance.BombSmoke();
    }

    public void SmokeEvent()
    {
        smokeGo.SetActive(false);
        Pools.ReleaseObjectNonStatic(GameObject);
    }

    public void BombEndEvent()
    {
        bombGO.SetActive(false);
        Pools.ReleaseObjectNonStatic(GameObject);
        PreSquare.instance.CheckList();
    }

    protected override void Update()
    {
        if (ceil)
        {
            timer += Time.DeltaTime;
            if (visualImage is not null)
            {
                visualImage.Opacity = timer;
            }
            FadeGlow();
            if (timer > 0.5f)
            {
                TakeOffAndRelease();
                ceil = false;
            }
        }
        if (twinkleTime != 0)
        {
            if (twinkleTime > 0.2f)
            {
                twinkleTime -= Time.DeltaTime;
                if (twinkleTime == 0)
                {
                    // Landing exactly on 0 would read as "not blinking" and leave the cell on the board for good.
                    twinkleTime = -float.Epsilon;
                }
                if (visualImage is not null)
                {
                    visualImage.Opacity = twinkleTime % 1f;
                }
            }
            else
            {
                TakeOffAndRelease();
                twinkleTime = 0;
            }
        }
    }

    // The end of a fade or a blink: off its parent, hidden, back to the pool.
    private void TakeOffAndRelease()
    {
        GameObject.SetParent(null, keepWorld: true);
        GameObject.SetActive(false);
        Hint();
    }

    // The glow burns out over the fade, so the clear reads as a flash rather than a second colour.
    private void FadeGlow()
    {
        if (clearGlow is { ActiveSelf: true } && glowImage is { } g)
        {
            g.Opacity = MathF.Max(0, 1 - timer * 2);
            clearGlow.LocalScale = new Vector3(1 + timer * 0.6f, 1 + timer * 0.6f, 1);
        }
    }
}
