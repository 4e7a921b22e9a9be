using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>Panels ease in when shown: a quick fade with a slight rise and grow, never in the way of a tap.</summary>
public sealed class PanelIntro : Component
{
    public const float Duration = 0.22f;

    public GameObject? card;

    /// <summary>Siblings of the card that move and grow with it (the rating stars, which the prompt finds by path).</summary>
    public readonly List<GameObject> riders = [];

    private GroupOpacity? group;
    private float time;
    private Vector3 cardRest;
    [MadeOnce]
    private Vector3[] riderRest = [];

    protected override void Renew()
    {
        group = null;
        time = 0;
        cardRest = default;
    }

    protected override void Awake()
    {
        group = GameObject.GetComponent<GroupOpacity>();
        if (card is not null)
        {
            cardRest = card.LocalPosition;
        }
        if (riderRest.Length != riders.Count)
        {
            riderRest = new Vector3[riders.Count];
        }
        for (var i = 0; i < riders.Count; i++)
        {
            riderRest[i] = riders[i].LocalPosition;
        }
    }

    protected override void OnEnable()
    {
        time = 0;
        Apply(0);
    }

    protected override void Update()
    {
        if (time >= Duration)
        {
            return;
        }
        time = MathF.Min(Duration, time + Time.DeltaTime);
        Apply(time / Duration);
    }

    private void Apply(float f)
    {
        // Ease out: fast at first, settling gently.
        var e = 1 - (1 - f) * (1 - f);
        if (group is not null)
        {
            group.Alpha = e;
        }
        if (card is null)
        {
            return;
        }
        var offset = new Vector3(0, -60 * (1 - e), 0);
        var scale = 0.92f + 0.08f * e;
        card.LocalPosition = cardRest + offset;
        card.LocalScale = new Vector3(scale);
        for (var i = 0; i < riderRest.Length; i++)
        {
            riders[i].LocalPosition = cardRest + offset + (riderRest[i] - cardRest) * scale;
            riders[i].LocalScale = new Vector3(scale);
        }
    }
}
