using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>
/// The revive card's heading, its title and line: above the countdown while the countdown shows; once the
/// countdown is hidden it eases down into the middle of the room above the buttons, so the card shows no
/// empty hole. The buttons never move under a finger on its way to them.
/// </summary>
public sealed class ReviveHeading : Component
{
    private const float EaseSeconds = 0.3f;

    public GameObject countdown = null!;

    /// <summary>How far below its place over the countdown the heading settles once the countdown is hidden.</summary>
    public float settledDrop;

    /// <summary>0 over the countdown, 1 settled.</summary>
    private float settled;

    protected override void Renew() => settled = 0;

    // Every opening starts a fresh countdown: the heading starts over it.
    protected override void OnEnable()
    {
        settled = 0;
        Place();
    }

    protected override void Update()
    {
        var target = countdown.ActiveSelf ? 0f : 1f;
        if (settled == target)
        {
            return;
        }
        settled = Math.Clamp(settled + MathF.Sign(target - settled) * Time.DeltaTime / EaseSeconds, 0f, 1f);
        Place();
    }

    private void Place()
    {
        var eased = settled * settled * (3 - 2 * settled);
        GameObject.LocalPosition = new Vector3(0, -settledDrop * eased, 0);
    }
}
