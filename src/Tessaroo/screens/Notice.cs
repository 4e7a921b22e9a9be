using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>A short message, a toast: it fades in drifting up a little, stays a moment and fades out ("Copied").</summary>
public sealed class Notice : Component
{
    public const float Duration = 1.6f;

    /// <summary>How far below its place the notice comes from.</summary>
    private const float Rise = 24f;

    private GroupOpacity group = null!;
    private float shownFor = -1;
    private Vector3 restAt;

    protected override void Renew()
    {
        group = null!;
        shownFor = -1;
        restAt = default;
    }

    protected override void Awake()
    {
        group = GameObject.GetComponent<GroupOpacity>()!;
        restAt = GameObject.LocalPosition;
    }

    public void Show()
    {
        shownFor = 0;
        GameObject.SetActive(true);
        group.Alpha = 0;
    }

    protected override void Update()
    {
        if (shownFor < 0)
        {
            return;
        }
        shownFor += Time.DeltaTime;
        var fade = MathF.Min(1, MathF.Min(shownFor / 0.15f, (Duration - shownFor) / 0.3f));
        group.Alpha = MathF.Max(0, fade);
        // It drifts up a little as it comes, as a toast does, rather than springing like a pressed button.
        var rise = 1 - MathF.Min(1, shownFor / 0.25f);
        GameObject.LocalPosition = restAt - new Vector3(0, Rise * rise * rise, 0);
        if (shownFor >= Duration)
        {
            shownFor = -1;
            GameObject.SetActive(false);
        }
    }
}
