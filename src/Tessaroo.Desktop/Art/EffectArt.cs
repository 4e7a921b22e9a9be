using System.Runtime.CompilerServices;

namespace Tessaroo.Desktop.Art;

/// <summary>Explosion frames, the shock ring, sparks and smoke: bright, soft and quick to read.</summary>
internal static class EffectArt
{
    /// <summary>Frame 0 is the first flash, 4 the last wisps of smoke.</summary>
    public static void Blast(Canvas c, int frame)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, age = frame / 4f;
        float r = c.Width * (0.2f + (0.26f * MathF.Sqrt(age)));

        // Heat light around the ball, strongest at the flash.
        float glow = 0.75f * (1f - age);
        if (glow > 0f)
        {
            c.Fill(new Circle(cx, cy, r * 1.5f), new Radial(cx, cy, r * 1.5f, Rgba.Hex(0xFFB040).WithAlpha(glow), Rgba.Hex(0xFF5000).WithAlpha(0f)), 1f, Blend.Add);
        }

        if (frame >= 2)
        {
            // Smoke rolling out behind the fire.
            float smokeAlpha = frame == 4 ? 0.45f : 0.7f;
            c.Fill(new WobblyCircle(cx, cy, r * 1.02f, 0.16f, 6, 40 + frame), new SmokePaint(cx, cy, r, Rgba.Hex(0x4A4650), smokeAlpha, frame * 3, frame / 4f), 6f);
        }

        if (frame <= 3)
        {
            float fire = frame == 3 ? 0.7f : 1f;
            c.Fill(new WobblyCircle(cx, cy, r * (frame >= 2 ? 0.8f : 1f), 0.14f, 7, 10 + frame), new FirePaint(cx, cy, r, age, fire, frame), 3f);
        }

        if (frame == 0)
        {
            c.Fill(Polygon.Star(cx, cy, r * 1.35f, r * 0.35f, 8, 11f), Rgba.White.WithAlpha(0.55f), 3f, Blend.Add);
            c.Fill(new Circle(cx, cy, r * 0.55f), new Radial(cx, cy, r * 0.55f, Rgba.White, Rgba.White.WithAlpha(0f)), 1f, Blend.Add);
        }
    }

    public static void BlastRing(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, r = (c.Width / 2f) - 16f;
        var ring = new Circle(cx, cy, r);
        c.Fill(ring.Ring(26f), Rgba.Hex(0xFF9A30).WithAlpha(0.45f), 14f);
        c.Fill(ring.Ring(10f), Rgba.Hex(0xFFE0A0).WithAlpha(0.85f), 4f);
        c.Fill(ring.Ring(3f), Rgba.White, 1.5f);
    }

    public static void Spark(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, r = c.Width / 2f;
        c.Fill(new Circle(cx, cy, r), new Radial(cx, cy, r, Rgba.Hex(0xFFD060).WithAlpha(0.7f), Rgba.Hex(0xFF9000).WithAlpha(0f)), 1f, Blend.Add);
        c.Fill(Polygon.Star(cx, cy, r * 0.92f, r * 0.18f, 4), Rgba.Hex(0xFFF4C0), 1.2f);
        c.Fill(Polygon.Star(cx, cy, r * 0.5f, r * 0.12f, 4, 45f), Rgba.Hex(0xFFF4C0).WithAlpha(0.8f), 1.2f);
        c.Fill(new Circle(cx, cy, r * 0.16f), Rgba.White, 1.5f);
    }

    public static void Smoke(Canvas c)
    {
        float s = c.Width / 128f;
        (float X, float Y, float R)[] puffs = [(64, 70, 38), (40, 62, 26), (88, 60, 28), (62, 42, 28), (78, 86, 24), (46, 86, 22)];
        foreach (var (x, y, r) in puffs)
        {
            var puff = new Circle(x * s, y * s, r * s);
            c.Fill(puff, new Radial(x * s, (y - (r * 0.4f)) * s, r * 1.3f * s, Rgba.Hex(0xC8C6CE).WithAlpha(0.5f), Rgba.Hex(0x8A8894).WithAlpha(0.35f)), 10f * s);
        }
    }

    /// <summary>Fire colour by distance from the heart, broken up by noise; older fire is redder and darker.</summary>
    private sealed class FirePaint(float cx, float cy, float r, float age, float alpha, int seed) : Paint
    {
        private static readonly Ramp Heat = new(
            [Rgba.White, Rgba.Hex(0xFFF2A0), Rgba.Hex(0xFFC23A), Rgba.Hex(0xFF7A1A), Rgba.Hex(0xD8361A), Rgba.Hex(0x6A1A14)],
            [0f, 0.18f, 0.4f, 0.62f, 0.82f, 1f]);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(float x, float y)
        {
            float d = Circle.Length(x - cx, y - cy) / r;
            float n = Noise.Fractal(x * 0.045f, y * 0.045f, seed);
            float t = Math.Clamp((d * 0.8f) + (age * 0.45f) + ((n - 0.5f) * 0.45f), 0f, 1f);
            return Heat.At(t).WithAlpha(alpha * Math.Clamp(1.25f - (t * 0.4f), 0f, 1f));
        }
    }

    private sealed class SmokePaint(float cx, float cy, float r, Rgba colour, float alpha, int seed, float thin) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(float x, float y)
        {
            float n = Noise.Fractal(x * 0.05f, y * 0.05f, seed);
            float d = Circle.Length(x - cx, y - cy) / r;
            float a = alpha * Math.Clamp((n * 1.6f) - (thin * 0.55f), 0f, 1f) * Math.Clamp(1.3f - (d * 0.5f), 0f, 1f);
            return colour.Lighten(n * 0.35f).WithAlpha(a);
        }
    }
}
