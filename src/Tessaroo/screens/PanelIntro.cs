using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>Panels ease in when shown: a quick fade with a slight rise and grow, never in the way of a tap.</summary>
public sealed class PanelIntro : Component
{
    public const float Duration = 0.22f;

    public GameObject? card;
    private GroupOpacity? group;
    private float time;
    private Vector3 cardRest;

    protected override void Awake()
    {
        group = GameObject.GetComponent<GroupOpacity>();
        if (card is not null)
        {
            cardRest = card.LocalPosition;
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
        if (card is not null)
        {
            card.LocalPosition = cardRest + new Vector3(0, -60 * (1 - e), 0);
            card.LocalScale = new Vector3(0.92f + 0.08f * e);
        }
    }
}
