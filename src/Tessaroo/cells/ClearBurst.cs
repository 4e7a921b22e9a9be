using System.Numerics;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Cells;

/// <summary>
/// The burst of a clear: fragments in the cleared cells' colours fly out of them, fall, spin and fade within
/// about 0.6 s, more of them the more lines cleared; three lines or more also shake the board. Pure show: it
/// catches no input and changes nothing of the game. The fragments are made with the screen and taken in turn
/// (the oldest give way when a clear needs more than there are), so a burst costs the frame nothing.
/// </summary>
public sealed class ClearBurst : Component
{
    public GameObject[] fragments = [];
    public BoardShake shake = null!;

    /// <summary>The fragment picture of each cell colour, 0 to 5, then the grey of any other.</summary>
    public string[] sprites = [];

    /// <summary>Fragments per cleared cell by tier, from one line to four lines or more.</summary>
    public int[] perCell = [];

    public const float Life = 0.6f;
    private const float Gravity = -2200;

    [MadeOnce]
    private Image[] images = [];
    [MadeOnce]
    private Vector3[] velocity = [];
    [MadeOnce]
    private float[] age = [];
    [MadeOnce]
    private float[] life = [];
    [MadeOnce]
    private float[] spin = [];
    [MadeOnce]
    private float[] size = [];
    private readonly Vector3[] cells = new Vector3[BoardRules.Size * BoardRules.Size];
    private readonly int[] colours = new int[BoardRules.Size * BoardRules.Size];
    private int collected;
    private int next;
    private int flying;
    private ShowRandom random = new(0x9E3779B9);

    protected override void Renew()
    {
        Array.Clear(cells);
        Array.Clear(colours);
        collected = 0;
        next = 0;
        flying = 0;
        random = new ShowRandom(0x9E3779B9);
    }

    protected override void Awake()
    {
        var n = fragments.Length;
        if (images.Length != n)
        {
            images = new Image[n];
            velocity = new Vector3[n];
            age = new float[n];
            life = new float[n];
            spin = new float[n];
            size = new float[n];
        }
        Array.Clear(velocity);
        Array.Clear(age);
        Array.Clear(life);
        Array.Clear(spin);
        Array.Clear(size);
        for (var i = 0; i < n; i++)
        {
            images[i] = fragments[i].GetComponent<Image>()!;
        }
    }

    /// <summary>How many fragments are in the air.</summary>
    public int Flying => flying;

    /// <summary>A cell that clears in this drop, at its world centre, in its colour.</summary>
    public void Collect(Vector3 at, int colour)
    {
        if (collected < cells.Length)
        {
            cells[collected] = at;
            colours[collected] = colour;
            collected++;
        }
    }

    /// <summary>Lets the cells collected since the last burst fly apart, as a clear of <paramref name="points"/> does.</summary>
    public void Fire(int points)
    {
        var count = collected;
        collected = 0;
        var tier = BoardRules.TierOf(points);
        if (tier == ClearTier.None || MotionSetting.IsReduced(Engine))
        {
            return;
        }
        var each = perCell[Math.Min((int)tier, perCell.Length) - 1];
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < each; k++)
            {
                Launch(cells[i], colours[i], k, each);
            }
        }
        if (tier >= ClearTier.Cool)
        {
            shake.Shake();
        }
    }

    private void Launch(Vector3 at, int colour, int k, int each)
    {
        if (fragments.Length == 0)
        {
            return;
        }
        var i = next;
        next = (next + 1) % fragments.Length;
        if (!fragments[i].ActiveSelf)
        {
            flying++;
        }
        // Spread round the cell, each fragment in its own sector, with a little upward lean.
        var angle = (k + random.Next()) * (MathF.Tau / each);
        var speed = random.Between(380, 900);
        velocity[i] = new Vector3(MathF.Cos(angle) * speed, (MathF.Sin(angle) * speed) + 260, 0);
        age[i] = 0;
        life[i] = Life * random.Between(0.7f, 1);
        spin[i] = random.Between(-8, 8);
        size[i] = random.Between(24, 44);
        var image = images[i];
        image.Sprite = sprites[colour is >= 0 and < 6 ? colour : sprites.Length - 1];
        var go = fragments[i];
        go.LocalPosition = at + new Vector3(random.Between(-25, 25), random.Between(-25, 25), 0);
        Pose(i);
        go.SetActive(true);
    }

    protected override void Update()
    {
        if (flying == 0)
        {
            return;
        }
        var dt = Time.DeltaTime;
        for (var i = 0; i < fragments.Length; i++)
        {
            var go = fragments[i];
            if (!go.ActiveSelf)
            {
                continue;
            }
            age[i] += dt;
            if (age[i] >= life[i])
            {
                go.SetActive(false);
                flying--;
                continue;
            }
            velocity[i].Y += Gravity * dt;
            go.LocalPosition += velocity[i] * dt;
            Pose(i);
        }
    }

    private void Pose(int i)
    {
        var t = age[i] / life[i];
        var s = size[i] * (1 - (0.55f * t));
        images[i].Size = new Vector2(s, s);
        images[i].Opacity = 1 - (t * t);
        fragments[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin[i] * age[i]);
    }
}
