using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Art;

/// <summary>Explosion frames, the shock ring, sparks and smoke: bright, soft and quick to read.</summary>
internal static class EffectArt
{
    /// <summary>Frame 0 is the first flash, 1 and 2 a billowing fireball, 3 smoke with embers, 4 the last wisps.</summary>
    public static void Blast(Canvas c, int frame)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        float r = c.Width * frame switch { 0 => 0.2f, 1 => 0.3f, 2 => 0.36f, 3 => 0.4f, _ => 0.43f };
        float age = frame / 4f;

        // Heat light around the ball, strongest at the flash.
        float glow = 0.8f * (1f - age);
        if (glow > 0.1f)
        {
            c.Fill(new Circle(cx, cy, r * 1.45f), new Radial(cx, cy, r * 1.45f, Rgba.Hex(0xFFB040).WithAlpha(glow), Rgba.Hex(0xFF5000).WithAlpha(0f)), 1f, Blend.Add);
        }

        if (frame >= 2)
        {
            // Smoke rolls out behind the fire, then is all that is left: darker while it is thick, paler as it thins.
            float alpha = frame switch { 2 => 0.6f, 3 => 0.8f, _ => 0.5f };
            var smoke = frame == 4 ? Rgba.Hex(0x8A8794) : Rgba.Hex(0x4E4A55);
            c.Fill(Puffs(cx, cy, r * 1.02f, 7, 40 + frame), new SmokePaint(cy, r, smoke, alpha, frame * 3, frame == 4 ? 0.6f : 0.15f), 6f);
        }

        if (frame is >= 1 and <= 3)
        {
            float size = frame switch { 1 => 1f, 2 => 0.82f, _ => 0.5f };
            c.Fill(Puffs(cx, cy, r * size, 7, 10 + frame), new FirePaint(cx, cy, r * size, age, frame == 3 ? 0.75f : 1f, frame), 5f);
        }

        if (frame == 0)
        {
            c.Fill(new Circle(cx, cy, r), new FirePaint(cx, cy, r, 0f, 1f, 0), 4f);
            c.Fill(Polygon.Star(cx, cy, r * 1.5f, r * 0.32f, 8, 11f), Rgba.White.WithAlpha(0.6f), 3f, Blend.Add);
            c.Fill(new Circle(cx, cy, r * 0.6f), new Radial(cx, cy, r * 0.6f, Rgba.White, Rgba.White.WithAlpha(0f)), 1f, Blend.Add);
        }
    }

    /// <summary>A billow: a middle ball ringed by overlapping balls of varied size.</summary>
    private static Shape Puffs(float cx, float cy, float r, int count, int seed)
    {
        var parts = new List<Shape> { new Circle(cx, cy, r * 0.62f) };
        for (int i = 0; i < count; i++)
        {
            float a = ((i + (Noise.Hash(i, 1, seed) * 0.5f)) / count * 2f * MathF.PI) + seed;
            float d = r * (0.42f + (0.12f * Noise.Hash(i, 2, seed)));
            parts.Add(new Circle(cx + (d * MathF.Cos(a)), cy + (d * MathF.Sin(a)), r * (0.42f + (0.16f * Noise.Hash(i, 3, seed)))));
        }

        return Shape.All(parts);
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

    /// <summary>Top-lit smoke, thinned by noise; <paramref name="thin"/> eats holes into it as it fades.</summary>
    private sealed class SmokePaint(float cy, float r, Rgba colour, float alpha, int seed, float thin) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(float x, float y)
        {
            float n = Noise.Fractal(x * 0.04f, y * 0.04f, seed);
            float lit = Math.Clamp(0.5f - ((y - cy) / (2.4f * r)), 0f, 1f);
            float a = alpha * Math.Clamp((n * 1.8f) - thin, 0f, 1f);
            return colour.Lighten((lit * 0.3f) + (n * 0.15f)).WithAlpha(a);
        }
    }

    /// <summary>
    /// A fragment of a cleared cell: an uneven four-sided chip of the cell's colour, lit on its upper facet, so a
    /// burst reads as the cells themselves breaking.
    /// </summary>
    public static void Shard(Canvas c, int colour)
    {
        var tone = Palette.Cells[colour];
        var chip = new Polygon(new(6f, 9f), new(25f, 3f), new(29f, 22f), new(11f, 29f)).Grow(1.5f);
        c.Fill(chip.Shift(0f, 1.5f), tone.Scale(0.5f));
        c.Fill(chip, Linear.Vertical(3f, 29f, tone.Lighten(0.3f), tone, tone.Scale(0.8f)));
        c.Fill(new Polygon(new(6f, 9f), new(25f, 3f), new(17f, 15f)), Rgba.White.WithAlpha(0.45f));
    }

    /// <summary>One piece of confetti: a white strip, tinted by the game, with a faint crease down its middle.</summary>
    public static void Confetti(Canvas c)
    {
        var strip = RoundRect.FromEdges(1f, 1f, c.Width - 2f, c.Height - 2f, 2f);
        c.Fill(strip, Rgba.White);
        c.Fill(new Capsule(c.Width / 2f, 4f, c.Width / 2f, c.Height - 4f, 0.8f), Rgba.Black.WithAlpha(0.12f));
    }

    /// <summary>
    /// A cell the tutorial asks to fill: a soft warm outline with a faint wash inside, quiet beside the glow
    /// of a line about to clear.
    /// </summary>
    public static void Target(Canvas c)
    {
        var cell = RoundRect.FromEdges(5f, 5f, 78f, 78f, 14f);
        c.Fill(cell, Rgba.Hex(0xFFF3C0).WithAlpha(0.1f));
        c.Fill(cell.Ring(7f), Rgba.Hex(0xFFD866).WithAlpha(0.35f), 4f);
        c.Fill(cell.Ring(2.5f), Rgba.Hex(0xFFF3C0).WithAlpha(0.9f), 1f);
    }
}
