using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>A short message that fades in, stays a moment and fades out ("Copied").</summary>
public sealed class Notice : Component
{
    public const float Duration = 1.6f;

    private GroupOpacity group = null!;
    private float shownFor = -1;

    protected override void Awake() => group = GameObject.GetComponent<GroupOpacity>()!;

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
        GameObject.LocalScale = new Vector3(0.9f + 0.1f * MathF.Min(1, shownFor / 0.15f));
        if (shownFor >= Duration)
        {
            shownFor = -1;
            GameObject.SetActive(false);
        }
    }
}
