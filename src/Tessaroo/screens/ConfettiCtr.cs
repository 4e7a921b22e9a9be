using System.Numerics;
using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>
/// Confetti for a new best on the game-over screen: strips in the game's colours fall from above the top
/// edge, sway, spin and flutter, and are gone in about three seconds. The strips are made with the screen; a
/// player who asked for less motion gets none.
/// </summary>
public sealed class ConfettiCtr : Component
{
    public GameObject[] pieces = [];
    public Color4[] colours = [];
    public const float Fall = 3.2f;

    [MadeOnce]
    private Image[] images = [];
    [MadeOnce]
    private Vector3[] start = [];
    [MadeOnce]
    private float[] speed = [];
    [MadeOnce]
    private float[] sway = [];
    [MadeOnce]
    private float[] phase = [];
    [MadeOnce]
    private float[] delay = [];
    private float time = Fall;
    private ShowRandom random = new(0x2545F491);

    public bool Falling => time < Fall;

    protected override void Renew()
    {
        time = Fall;
        random = new ShowRandom(0x2545F491);
    }

    protected override void Awake()
    {
        var n = pieces.Length;
        if (images.Length != n)
        {
            images = new Image[n];
            start = new Vector3[n];
            speed = new float[n];
            sway = new float[n];
            phase = new float[n];
            delay = new float[n];
        }
        Array.Clear(start);
        Array.Clear(speed);
        Array.Clear(sway);
        Array.Clear(phase);
        Array.Clear(delay);
        for (var i = 0; i < n; i++)
        {
            images[i] = pieces[i].GetComponent<Image>()!;
        }
    }

    public void Burst()
    {
        if (MotionSetting.IsReduced(Engine))
        {
            return;
        }
        time = 0;
        for (var i = 0; i < pieces.Length; i++)
        {
            start[i] = new Vector3(random.Between(20, DesignScreen.Width - 20), DesignScreen.Height + random.Between(20, 260), 0);
            speed[i] = random.Between(650, 1000);
            sway[i] = random.Between(20, 70);
            phase[i] = random.Between(0, MathF.Tau);
            delay[i] = random.Between(0, 0.6f);
            images[i].Color = colours[i % colours.Length];
            pieces[i].SetActive(true);
            Pose(i, 0);
        }
    }

    protected override void Update()
    {
        if (!Falling)
        {
            return;
        }
        time += Time.DeltaTime;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (time >= Fall)
            {
                pieces[i].SetActive(false);
                continue;
            }
            Pose(i, Math.Max(0, time - delay[i]));
        }
    }

    private void Pose(int i, float t)
    {
        var p = phase[i] + (t * 5);
        pieces[i].LocalPosition = start[i] + new Vector3(MathF.Sin(p) * sway[i], -speed[i] * t, 0);
        pieces[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p * 0.7f);
        // Turning over as it falls: the strip narrows to its edge and widens again.
        pieces[i].LocalScale = new Vector3(MathF.Cos(p * 1.6f), 1, 1);
        images[i].Opacity = Math.Clamp((Fall - time) * 2, 0, 1);
    }
}
