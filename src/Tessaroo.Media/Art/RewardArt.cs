/*
 * Paints the reward and tutorial pictures in layers, where later fills cover earlier ones, so the
 * order of calls shapes the result. Each painter lays its shapes out on a fixed grid and gets the
 * scale s from the canvas width, except ChestGlow, which works from the canvas size directly. A
 * typical picture goes from shadow to a wider dark copy, the face, the bevel and then highlights.
 * The stars share StarShape, and both chest halves share GoldBand and WoodPaint, so a change there
 * reaches all their users.
 */
using System.Runtime.CompilerServices;

namespace Tessaroo.Media.Art;

/// <summary>Stars, crown, trophy, medals, the chest, the revive countdown and the tutorial hand.</summary>
internal static class RewardArt
{
    private static readonly Ramp GoldFace = new([Palette.GoldLight, Palette.Gold, Rgba.Hex(0xF29A14)], [0f, 0.45f, 1f]);

    /// <summary>
    /// The star is centred at y = 63, not 60, because its points reach 52 units up but only about
    /// 42 down. An inset shortens the tips twice as fast as the inner corners: 26 gives radii 26
    /// and 9.
    /// </summary>
    private static Shape StarShape(Canvas c, float inset = 0f)
    {
        float s = c.Width / 120f;
        return Polygon.Star(60f * s, 63f * s, (52f - inset) * s, (22f - (inset * 0.5f)) * s).Grow(5f * s);
    }

    public static void StarCheck(Canvas c)
    {
        float s = c.Width / 120f;
        var star = StarShape(c);
        c.Shadow(star, 4f * s, 6f * s, 0.4f);
        // A copy 3 units wider lies under the face, so only its rim stays visible as an outline.
        // It has to be painted before the face.
        c.Fill(star.Grow(3f * s), Palette.GoldDark);
        c.Fill(star, new Radial(52f * s, 40f * s, 70f * s, 70f * s, GoldFace));
        c.Bevel(star, 3f * s, Rgba.White.WithAlpha(0.55f), Rgba.Hex(0x8A4A00).WithAlpha(0.3f));
        c.Fill(StarShape(c, 26f), Rgba.White.WithAlpha(0.22f), 3f * s);
    }

    public static void StarNormal(Canvas c)
    {
        float s = c.Width / 120f;
        var star = StarShape(c);
        c.Shadow(star, 3f * s, 5f * s, 0.3f);
        c.Fill(star.Grow(3f * s), Rgba.Hex(0x2C3048));
        c.Fill(star, Linear.Vertical(10f * s, 115f * s, Rgba.Hex(0x6E7590), Rgba.Hex(0x4A5068)));
        c.Bevel(star, 3f * s, Rgba.White.WithAlpha(0.2f), Rgba.Black.WithAlpha(0.2f));
    }

    public static void StarBorder(Canvas c)
    {
        float s = c.Width / 120f;
        var star = StarShape(c);
        // Ring is centred on the star's edge, so the 7-unit band lies 3.5 inside and 3.5 outside
        // it.
        c.Fill(star.Ring(7f * s).Shift(0f, 2f * s), Rgba.Black.WithAlpha(0.25f), 3f * s);
        c.Fill(star.Ring(7f * s), Linear.Vertical(8f * s, 115f * s, Palette.GoldLight, Palette.Gold));
    }

    public static void Crown(Canvas c)
    {
        float s = c.Width / 160f;
        var crown = new Polygon(new(22f, 104f), new(16f, 40f), new(52f, 70f), new(80f, 26f), new(108f, 70f), new(144f, 40f), new(138f, 104f)).Grow(3f)
            .Zoom(s);
        var band = RoundRect.FromEdges(18f, 92f, 124f, 26f, 7f).Zoom(s);
        var tips = new Circle(16f, 36f, 8f).Or(new Circle(80f, 20f, 9f)).Or(new Circle(144f, 36f, 8f)).Zoom(s);
        var all = crown.Or(band).Or(tips);
        c.Shadow(all, 5f * s, 6f * s, 0.4f);
        c.Fill(all.Grow(3f * s), Palette.GoldDark.Scale(0.8f));
        // The band is left out here and painted afterwards with its own gradient, covering the
        // lower edge of the spikes.
        c.Fill(crown.Or(tips), new Radial(60f * s, 40f * s, 110f * s, 110f * s, GoldFace));
        c.Bevel(crown.Or(tips), 3f * s, Rgba.White.WithAlpha(0.5f), Rgba.Black.WithAlpha(0.15f));
        c.Fill(band, Linear.Vertical(92f * s, 118f * s, Rgba.Hex(0xFFD55A), Rgba.Hex(0xD98C16)));
        c.Bevel(band, 2f * s, Rgba.White.WithAlpha(0.45f), Rgba.Black.WithAlpha(0.2f));
        (float X, uint Colour)[] gems = [(44f, 0xE8344A), (80f, 0x2E8FF0), (116f, 0x38BD57)];
        foreach (var (x, colour) in gems)
        {
            // Turning the square 45 degrees about its own centre makes a diamond. That centre, y =
            // 105, is the middle of the band, which runs from 92 to 118.
            var gem = RoundRect.FromEdges(x - 7f, 98f, 14f, 14f, 3f).Turn(x, 105f, 45f).Zoom(s);
            c.Fill(gem, Rgba.Hex(colour));
            c.Fill(new Circle((x - 2f) * s, 102f * s, 2.2f * s), Rgba.White.WithAlpha(0.8f));
        }
    }

    public static void Trophy(Canvas c)
    {
        float s = c.Width / 200f;
        // The rectangle is wider than the ellipse, so it only cuts off the top: the ellipse spans
        // y = -12 to 112 and the bowl keeps 22 to 112.
        var bowl = new Ellipse(100f, 50f, 54f, 62f).And(RoundRect.FromEdges(30f, 22f, 140f, 100f, 0f)).Zoom(s);
        var rim = RoundRect.FromEdges(40f, 16f, 120f, 14f, 6f).Zoom(s);
        // The centres, x = 46 and 154, are the ellipse's outermost points. 90 to 270 degrees draws
        // the left half circle, -90 to 90 the right one.
        var handles = new Arc(46f, 58f, 22f, 90f, 270f, 10f).Or(new Arc(154f, 58f, 22f, -90f, 90f, 10f)).Zoom(s);
        var stem = new Polygon(new(88f, 108f), new(112f, 108f), new(106f, 150f), new(94f, 150f)).Grow(2f).Or(new Ellipse(100f, 152f, 18f, 7f)).Zoom(s);
        var foot = RoundRect.FromEdges(66f, 158f, 68f, 16f, 5f).Zoom(s);
        var plinth = RoundRect.FromEdges(52f, 174f, 96f, 32f, 7f).Zoom(s);
        var gold = bowl.Or(rim).Or(handles).Or(stem).Or(foot);
        c.Shadow(gold.Or(plinth), 5f * s, 8f * s, 0.4f);
        c.Fill(gold.Grow(3f * s), Palette.GoldDark.Scale(0.75f));
        c.Fill(gold, new Linear(30f * s, 0f, 170f * s, 0f, new Ramp([Rgba.Hex(0xF5A41C), Palette.GoldLight, Palette.Gold, Rgba.Hex(0xD5820E)], [0f, 0.3f, 0.6f, 1f])));
        c.Bevel(gold, 3f * s, Rgba.White.WithAlpha(0.45f), Rgba.Black.WithAlpha(0.15f));
        c.Fill(Polygon.Star(100f, 62f, 22f, 9f).Grow(2f).Zoom(s), Rgba.White.WithAlpha(0.55f));
        c.Fill(new Capsule(64f, 38f, 70f, 86f, 4f).Zoom(s), Rgba.White.WithAlpha(0.45f), 3f * s);
        // Painted after the gold so that the plinth covers the lower edge of the foot's outline,
        // which reaches y = 177.
        c.Fill(plinth.Grow(2f * s), Rgba.Hex(0x3A1F12));
        c.Fill(plinth, Linear.Vertical(174f * s, 206f * s, Rgba.Hex(0x8A5234), Rgba.Hex(0x5A301C)));
        c.Fill(RoundRect.FromEdges(78f, 182f, 44f, 16f, 3f).Zoom(s), Palette.Gold.Scale(0.95f));
    }

    /// <summary>
    /// Places other than 1 and 2 get bronze and a green ribbon, while the digit still shows the
    /// number passed in.
    /// </summary>
    public static void Medal(Canvas c, int place)
    {
        float s = c.Width / 96f;
        var metal = place switch { 1 => Palette.Gold, 2 => Palette.Silver, _ => Palette.Bronze };
        var ribbon = place switch { 1 => Rgba.Hex(0xE8344A), 2 => Rgba.Hex(0x2E8FF0), _ => Rgba.Hex(0x38BD57) };
        var left = new Polygon(new(18f, 2f), new(40f, 2f), new(58f, 44f), new(36f, 44f)).Zoom(s);
        var right = new Polygon(new(78f, 2f), new(56f, 2f), new(38f, 44f), new(60f, 44f)).Zoom(s);
        // The darker right strip goes first so that the left one crosses over it. The disc, whose
        // top is at y = 32, then hides both ends at y = 44.
        c.Fill(right, ribbon.Scale(0.75f));
        c.Fill(left, ribbon);
        c.Fill(new Polygon(new(28f, 2f), new(32f, 2f), new(50f, 44f), new(46f, 44f)).Zoom(s), Rgba.White.WithAlpha(0.5f));
        var disc = new Circle(48f * s, 62f * s, 30f * s);
        c.Shadow(disc, 3f * s, 5f * s, 0.4f);
        c.Fill(disc.Grow(2f * s), metal.Scale(0.5f));
        c.Fill(disc, new Radial(40f * s, 52f * s, 40f * s, metal.Lighten(0.6f), metal, metal.Scale(0.75f)));
        var inner = disc.Grow(-6f * s);
        c.Fill(inner.Ring(2.5f * s), metal.Scale(0.7f));
        var digit = Digits.Digit(place, 48f * s, 62f * s, 28f * s, 7f * s);
        // A pale copy 1.2 units lower shows beneath the dark digit as a lit lower edge, which
        // makes it look engraved.
        c.Fill(digit.Shift(0f, 1.2f * s), Rgba.White.WithAlpha(0.5f));
        c.Fill(digit, metal.Scale(0.55f));
    }

    public static void ChestBase(Canvas c)
    {
        float s = c.Width / 300f;
        var box = RoundRect.FromEdges(16f, 8f, 268f, 170f, 14f).Zoom(s);
        c.Fill(new Ellipse(150f * s, 184f * s, 140f * s, 12f * s), Rgba.Black.WithAlpha(0.4f), 8f * s);
        c.Fill(box.Grow(3f * s), Rgba.Hex(0x3A1C0C));
        c.Fill(box, new WoodPaint(s, 4));
        for (int i = 1; i <= 3; i++)
        {
            // Seams fall at y = 50, 92 and 134, dividing the box from 8 to 178 into planks of 42,
            // 42, 42 and 44 units.
            float y = 8f + (i * 42f);
            c.Fill(new Capsule(18f * s, y * s, 282f * s, y * s, 1.5f * s).And(box), Rgba.Hex(0x3A1C0C).WithAlpha(0.6f));
        }

        GoldBand(c, RoundRect.FromEdges(14f, 4f, 272f, 22f, 6f).Zoom(s), s);
        // The two straps use the same x ranges as those in ChestLid, on the same 300-unit grid, so
        // they line up when lid and base are drawn at one scale. Change them together.
        GoldBand(c, RoundRect.FromEdges(40f, 4f, 24f, 178f, 5f).Zoom(s), s);
        GoldBand(c, RoundRect.FromEdges(236f, 4f, 24f, 178f, 5f).Zoom(s), s);
        var plate = RoundRect.FromEdges(126f, 10f, 48f, 56f, 10f).Zoom(s);
        GoldBand(c, plate, s);
        c.Fill(new Circle(150f * s, 32f * s, 7f * s).Or(new Polygon(new(146f, 34f), new(154f, 34f), new(157f, 54f), new(143f, 54f)).Zoom(s)), Rgba.Hex(0x3A1C0C));
    }

    public static void ChestLid(Canvas c)
    {
        float s = c.Width / 300f;
        // The first rectangle's 48-unit radius curves the top but would round the bottom as well.
        // The second one fills those lower corners out, leaving a radius of 8.
        var dome = RoundRect.FromEdges(12f, 10f, 276f, 112f, 48f).Or(RoundRect.FromEdges(12f, 70f, 276f, 52f, 8f));
        var lid = dome.Zoom(s);
        c.Fill(lid.Grow(3f * s), Rgba.Hex(0x3A1C0C));
        c.Fill(lid, new WoodPaint(s, 9));
        // Subtracting a copy shifted 6 units down leaves only a strip along the upper edges, which
        // becomes the highlight.
        c.Fill(lid.Minus(lid.Shift(0f, 6f * s)), Rgba.White.WithAlpha(0.18f), 3f * s);
        GoldBand(c, RoundRect.FromEdges(8f, 102f, 284f, 24f, 6f).Zoom(s), s);
        // Cutting the strap with the dome makes its top follow the curve instead of sticking out
        // as a square corner; the 3 extra units let it cover the lid's outline. Both shapes are
        // still in grid units here, so Zoom comes last.
        GoldBand(c, RoundRect.FromEdges(40f, 10f, 24f, 114f, 5f).And(dome.Grow(3f)).Zoom(s), s);
        GoldBand(c, RoundRect.FromEdges(236f, 10f, 24f, 114f, 5f).And(dome.Grow(3f)).Zoom(s), s);
        GoldBand(c, RoundRect.FromEdges(130f, 84f, 40f, 38f, 8f).Zoom(s), s);
    }

    public static void ChestGlow(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, r = c.Width / 2f;
        // The last stop is fully transparent at radius r, so the rays fade out before their flat
        // ends could show.
        var rays = new Radial(cx, cy, r, Rgba.Hex(0xFFF2B0).WithAlpha(0.55f), Rgba.Hex(0xFFD050).WithAlpha(0.25f), Rgba.Hex(0xFFB000).WithAlpha(0f));
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            // Rays start about 25.7 degrees apart, and each spans 0.09 radians to either side,
            // roughly 10.3 degrees in all, leaving gaps of about 15.4.
            float a = i * 2f * MathF.PI / count, w = 0.09f;
            var ray = new Polygon(new(cx, cy), new(cx + (r * MathF.Cos(a - w)), cy + (r * MathF.Sin(a - w))), new(cx + (r * MathF.Cos(a + w)), cy + (r * MathF.Sin(a + w))));
            c.Fill(ray, rays, 4f);
        }

        c.Fill(new Circle(cx, cy, r * 0.7f), new Radial(cx, cy, r * 0.7f, Rgba.Hex(0xFFF6D0).WithAlpha(0.9f), Rgba.Hex(0xFFD050).WithAlpha(0.35f), Rgba.Hex(0xFFB000).WithAlpha(0f)));
    }

    /// <summary>The game-over screen's "New best" banner: a red band with gold edges over two notched tails.</summary>
    public static void Ribbon(Canvas c)
    {
        float s = c.Width / 600f;
        // The fifth point, 36 units in from the outer edge, cuts the notch. The right tail mirrors
        // each x as 600 - x, so the two must be edited as a pair.
        var leftTail = new Polygon(new(4f, 46f), new(124f, 46f), new(124f, 126f), new(4f, 126f), new(40f, 86f)).Zoom(s);
        var rightTail = new Polygon(new(596f, 46f), new(476f, 46f), new(476f, 126f), new(596f, 126f), new(560f, 86f)).Zoom(s);
        var band = RoundRect.FromEdges(84f, 14f, 432f, 92f, 12f).Zoom(s);
        c.Shadow(band.Or(leftTail).Or(rightTail), 5f * s, 7f * s, 0.4f);
        var tailPaint = Linear.Vertical(46f * s, 126f * s, Rgba.Hex(0xC02A40), Rgba.Hex(0x7E1426));
        c.Fill(leftTail.Grow(3f * s), Palette.GoldDark.Scale(0.8f));
        c.Fill(rightTail.Grow(3f * s), Palette.GoldDark.Scale(0.8f));
        c.Fill(leftTail, tailPaint);
        c.Fill(rightTail, tailPaint);
        // Where the band folds back into each tail.
        c.Fill(new Polygon(new(84f, 106f), new(124f, 126f), new(124f, 106f)).Zoom(s), Rgba.Hex(0x5A0C1A));
        c.Fill(new Polygon(new(516f, 106f), new(476f, 126f), new(476f, 106f)).Zoom(s), Rgba.Hex(0x5A0C1A));
        // The gold rim comes after the tails and folds so that it covers their edges where they
        // pass behind the band.
        c.Fill(band.Grow(5f * s), new Linear(84f * s, 0f, 516f * s, 0f, new Ramp([Palette.GoldDark, Palette.GoldLight, Palette.Gold, Palette.GoldDark], [0f, 0.35f, 0.65f, 1f])));
        c.Fill(band, Linear.Vertical(14f * s, 106f * s, Rgba.Hex(0xF45468), Rgba.Hex(0xB8223A)));
        c.Bevel(band, 3f * s, Rgba.White.WithAlpha(0.4f), Rgba.Black.WithAlpha(0.25f));
        c.Fill(RoundRect.FromEdges(100f, 22f, 400f, 26f, 10f).Zoom(s), Rgba.White.WithAlpha(0.16f), 3f * s);
    }

    /// <summary>Revive countdown: a big digit (<paramref name="index"/> + 1) inside five ring segments, that many lit.</summary>
    public static void Countdown(Canvas c, int index)
    {
        float s = c.Width / 300f, cx = 150f * s, cy = 150f * s;
        var disc = new Circle(cx, cy, 112f * s);
        c.Fill(disc.Grow(30f * s), Rgba.Hex(0x0A0C24).WithAlpha(0.55f), 12f * s);
        c.Fill(disc, new Radial(cx, cy - (40f * s), 150f * s, Rgba.Hex(0x3A4294), Rgba.Hex(0x1A1F52)));
        c.Fill(disc.Ring(3f * s), Rgba.White.WithAlpha(0.15f));
        for (int k = 0; k < 5; k++)
        {
            // Each segment gets 72 degrees less 9 at either end. For k = 0 that is -81 to -27, so
            // counting starts just right of the top and goes clockwise.
            var segment = new Arc(cx, cy, 128f * s, -90f + (72f * k) + 9f, -90f + (72f * (k + 1)) - 9f, 16f * s);
            // Index 0 lights one segment and index 4 all five, matching the digit index + 1.
            if (k <= index)
            {
                c.Fill(segment.Grow(6f * s), Rgba.Hex(0xFFC040).WithAlpha(0.45f), 10f * s, Blend.Add);
                // The stops start at 0.85 because the segment lies far from the centre: radii 120
                // to 136 give t from about 0.88 to 1. Stops from 0 would leave hardly any change
                // across it.
                c.Fill(segment, new Radial(cx, cy, 136f * s, 136f * s, new Ramp([Rgba.Hex(0xFFB020), Rgba.Hex(0xFFE27A)], [0.85f, 1f])));
            }
            else
            {
                c.Fill(segment, Rgba.White.WithAlpha(0.16f));
            }
        }

        var digit = Digits.Digit(index + 1, cx, cy, 116f * s, 22f * s);
        c.Fill(digit.Shift(0f, 5f * s), Rgba.Black.WithAlpha(0.35f), 5f * s);
        c.Fill(digit, Linear.Vertical(cy - (58f * s), cy + (58f * s), Rgba.White, Rgba.Hex(0xD8DEFF)));
    }

    /// <summary>A white pointing hand, finger tip near the top left, that the tutorial slides from tray to board.</summary>
    public static void Hand(Canvas c)
    {
        float s = c.Width / 160f;
        var finger = new Capsule(62f, 20f, 62f, 84f, 13f);
        var palm = RoundRect.FromEdges(42f, 66f, 82f, 70f, 24f);
        var knuckles = new Capsule(84f, 70f, 84f, 90f, 12f).Or(new Capsule(104f, 74f, 104f, 94f, 11.5f)).Or(new Capsule(120f, 82f, 120f, 100f, 10f));
        var thumb = new Capsule(50f, 102f, 26f, 80f, 12f);
        // Everything turns 12 degrees counter-clockwise about (80, 90), which moves the centre of
        // the finger's round end from (62, 20) to about (48, 25). Cuff and creases repeat the same
        // turn and pivot; a change to one must be made to all three.
        var hand = finger.Or(palm).Or(knuckles).Or(thumb).Turn(80f, 90f, -12f).Zoom(s);
        var cuff = RoundRect.FromEdges(52f, 128f, 72f, 26f, 7f).Turn(80f, 90f, -12f).Zoom(s);
        c.Shadow(hand.Or(cuff), 6f * s, 8f * s, 0.35f);
        c.Fill(cuff.Grow(4f * s), Rgba.Hex(0x1B1F4A));
        c.Fill(cuff, Linear.Vertical(126f * s, 156f * s, Palette.Blue, Rgba.Hex(0x2C6ED8)));
        c.Fill(hand.Grow(4f * s), Rgba.Hex(0x1B1F4A));
        c.Fill(hand, Linear.Vertical(10f * s, 140f * s, Rgba.White, Rgba.Hex(0xDDE2F2)));
        // Subtracting a copy moved 4 units up leaves a strip along the lower edges, used as
        // shading.
        c.Fill(hand.Minus(hand.Shift(0f, -4f * s)), Rgba.Hex(0x1B1F4A).WithAlpha(0.15f), 3f * s);

        // Creases between the folded fingers.
        var creases = new Capsule(94f, 82f, 94f, 98f, 1.6f).Or(new Capsule(113f, 88f, 113f, 102f, 1.6f)).Or(new Capsule(74f, 84f, 74f, 104f, 1.6f)).Turn(80f, 90f, -12f).Zoom(s);
        c.Fill(creases, Rgba.Hex(0x1B1F4A).WithAlpha(0.35f));
    }

    /// <summary>
    /// Expects the band already scaled to pixels; s only sizes the outline and bevel. The gradient
    /// is fitted to the band's own bounds, so short and tall bands alike run through all three
    /// golds.
    /// </summary>
    private static void GoldBand(Canvas c, Shape band, float s)
    {
        c.Fill(band.Grow(2f * s), Rgba.Hex(0x5A3008));
        c.Fill(band, Linear.Vertical(band.Bounds.Y0, band.Bounds.Y1, Palette.GoldLight, Palette.Gold, Palette.GoldDark));
        c.Bevel(band, 2f * s, Rgba.White.WithAlpha(0.45f), Rgba.Black.WithAlpha(0.2f));
    }

    /// <summary>Warm planks with a faint grain.</summary>
    private sealed class WoodPaint(float s, int seed) : Paint
    {
        /// <summary>
        /// Dividing by s ties the grain to the grid, so it looks alike at each size. Noise cells
        /// are 50 units wide but 4 high, which stretches the grain along the planks. The mix then
        /// stays between 0.25 and 0.75.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(float x, float y)
        {
            float grain = Noise.Value(x * 0.02f / s, y * 0.25f / s, seed);
            return Palette.Wood.Mix(Rgba.Hex(0x6A3716), 0.25f + (grain * 0.5f));
        }
    }
}
