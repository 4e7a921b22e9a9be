using System.Numerics;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Cells;

/// <summary>
/// A short shake of the board after a big clear: the board and its panel jolt up and down a few whole design
/// units about where they rest, less and less, for a quarter of a second. Up and down only, by whole units:
/// the board's rows follow its height, so every cell, the preview and the snapping of a piece move together,
/// and a drop during the shake lands where it would have at rest.
/// </summary>
public sealed class BoardShake : Component
{
    public GameObject[] targets = [];
    public const float Duration = 0.25f;
    public const float Reach = 8;

    [MadeOnce]
    private Vector3[] rest = [];
    private float time = Duration;

    protected override void Renew() => time = Duration;

    protected override void Awake()
    {
        if (rest.Length != targets.Length)
        {
            rest = new Vector3[targets.Length];
        }
        for (var i = 0; i < targets.Length; i++)
        {
            rest[i] = targets[i].LocalPosition;
        }
    }

    public bool Shaking => time < Duration;

    public void Shake()
    {
        if (!MotionSetting.IsReduced(Engine))
        {
            time = 0;
        }
    }

    protected override void Update()
    {
        if (!Shaking)
        {
            return;
        }
        time += Time.DeltaTime;
        var reach = Shaking ? Reach * (1 - (time / Duration)) : 0;
        var offset = new Vector3(0, MathF.Round(reach * MathF.Cos(time * 75)), 0);
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i].LocalPosition = rest[i] + offset;
        }
    }
}
