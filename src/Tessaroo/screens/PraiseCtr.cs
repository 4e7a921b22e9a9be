using System.Globalization;
using System.Numerics;
using Tessaroo.Commands;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>One praise on screen: the word with its glow and shadow, and the points under it.</summary>
public sealed class PraiseSlot
{
    public GameObject root = null!;
    public GroupOpacity fade = null!;
    public GameObject word = null!;
    public Text wordFace = null!;
    public Text wordShadow = null!;
    public Image glow = null!;
    public GameObject points = null!;
    public Text pointsFace = null!;
    public Text pointsShadow = null!;
    public float time;
}

/// <summary>
/// The praise of a clear, seen as well as heard: a word that springs in over the lines that cleared, and the
/// points gained floating up from them, both gone within a second. It catches no input and is drawn over the
/// board's cells, under every panel. The few slots are made with the screen; a new praise takes the next one,
/// so showing one costs the frame nothing.
/// </summary>
public sealed class PraiseCtr : Component
{
    public PraiseSlot[] slots = [];

    /// <summary>The words by tier, and the colour of each, from one line to four lines or more.</summary>
    public string[] words = [];
    public Color4[] colours = [];
    public float[] sizes = [];

    /// <summary>How far from the board's middle, left or right, each word may sit and still stay over the board.</summary>
    public float[] reach = [];

    /// <summary>How the word's scale, the whole praise's opacity and the points' rise run over its life.</summary>
    public AnimationTrack wordScale = null!;
    public AnimationTrack opacity = null!;
    public AnimationTrack pointsRise = null!;

    /// <summary>The area the praise's middle is kept inside: clear of the header and the tray, and over the board.</summary>
    public Vector2 min;
    public Vector2 max;

    private const int MaxPoints = 81 * BoardRules.PointsPerCell;
    private static readonly string[] PointTexts = MakePointTexts();
    private int next;

    public float Duration => opacity.Keys[^1].Time;

    protected override void Renew()
    {
        next = 0;
        foreach (var slot in slots)
        {
            slot.time = 0;
        }
    }

    private static string[] MakePointTexts()
    {
        var texts = new string[MaxPoints / BoardRules.PointsPerCell + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = "+" + (i * BoardRules.PointsPerCell).ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }

    /// <summary>Praises a clear of <paramref name="points"/> centred on <paramref name="at"/> (world units); nothing for no clear.</summary>
    public void Show(int points, Vector3 at)
    {
        var tier = BoardRules.TierOf(points);
        if (tier == ClearTier.None || slots.Length == 0)
        {
            return;
        }
        var slot = slots[next];
        next = (next + 1) % slots.Length;
        var i = (int)tier - 1;
        slot.wordFace.Value = slot.wordShadow.Value = words[i];
        slot.wordFace.Color = colours[i];
        slot.wordFace.FontSize = slot.wordShadow.FontSize = sizes[i];
        slot.glow.Color = colours[i].WithAlpha(slot.glow.Color.A);
        slot.pointsFace.Value = slot.pointsShadow.Value = points is >= 0 and <= MaxPoints && points % BoardRules.PointsPerCell == 0
            ? PointTexts[points / BoardRules.PointsPerCell]
            : "+" + points.ToString(CultureInfo.InvariantCulture);
        var middle = (min.X + max.X) / 2;
        var x = Math.Clamp(at.X, Math.Max(min.X, middle - reach[i]), Math.Min(max.X, middle + reach[i]));
        slot.root.Position = new Vector3(x, Math.Clamp(at.Y, min.Y, max.Y), 0);
        slot.time = 0;
        Pose(slot);
        slot.root.SetActive(true);
    }

    protected override void Update()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.root.ActiveSelf)
            {
                continue;
            }
            slot.time += Time.DeltaTime;
            if (slot.time >= Duration)
            {
                slot.root.SetActive(false);
                continue;
            }
            Pose(slot);
        }
    }

    private void Pose(PraiseSlot slot)
    {
        var t = slot.time;
        slot.word.LocalScale = wordScale.Sample(t);
        slot.fade.Alpha = opacity.Sample(t).X;
        slot.points.LocalPosition = pointsRise.Sample(t);
    }
}
