namespace Tessaroo.Media.Art;

/// <summary>Digits 0..9 drawn as round-capped strokes, so the countdown and medals need no font.</summary>
internal static class Digits
{
    // Each digit on a 60 x 100 grid: straight strokes (x0, y0, x1, y1) and arcs (cx, cy, r, from, to).
    private static readonly (float[][] Lines, float[][] Arcs)[] Layouts =
    [
        ([[2f, 28f, 2f, 72f], [58f, 28f, 58f, 72f]], [[30f, 28f, 28f, 180f, 360f], [30f, 72f, 28f, 0f, 180f]]),
        ([[34f, 0f, 34f, 100f], [12f, 20f, 34f, 0f]], []),
        ([[51.3f, 42.9f, 4f, 100f], [4f, 100f, 58f, 100f]], [[30f, 28f, 26f, 195f, 395f]]),
        ([[18f, 49f, 30f, 49f]], [[30f, 25f, 24f, 200f, 450f], [30f, 74f, 26f, 270f, 520f]]),
        ([[44f, 0f, 2f, 70f], [2f, 70f, 60f, 70f], [44f, 0f, 44f, 100f]], []),
        ([[56f, 0f, 12f, 0f], [12f, 0f, 8.5f, 46f]], [[30f, 68f, 30f, 225f, 500f]]),
        ([[40f, 0f, 10f, 52f]], [[30f, 70f, 28f, 0f, 360f]]),
        ([[4f, 0f, 58f, 0f], [58f, 0f, 22f, 100f]], []),
        ([], [[30f, 25f, 22f, 0f, 360f], [30f, 73f, 27f, 0f, 360f]]),
        ([[50f, 48f, 20f, 100f]], [[30f, 30f, 28f, 0f, 360f]]),
    ];

    /// <summary>The digit with its box centred on (cx, cy), <paramref name="height"/> tall.</summary>
    public static Shape Digit(int digit, float cx, float cy, float height, float thickness)
    {
        var (lines, arcs) = Layouts[digit];
        float s = height / 100f;
        // Centre on the strokes' own extent, so a narrow "1" sits in the middle like the others.
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var l in lines)
        {
            x0 = MathF.Min(x0, MathF.Min(l[0], l[2]));
            x1 = MathF.Max(x1, MathF.Max(l[0], l[2]));
        }

        foreach (var a in arcs)
        {
            x0 = MathF.Min(x0, a[0] - a[2]);
            x1 = MathF.Max(x1, a[0] + a[2]);
        }

        float ox = cx - ((x0 + x1) / 2f * s), oy = cy - (50f * s);
        float r = thickness / 2f;
        return Shape.All(
            lines.Select(l => (Shape)new Capsule(ox + (l[0] * s), oy + (l[1] * s), ox + (l[2] * s), oy + (l[3] * s), r))
                .Concat(arcs.Select(a => new Arc(ox + (a[0] * s), oy + (a[1] * s), a[2] * s, a[3], a[4], thickness))));
    }
}
