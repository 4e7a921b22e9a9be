/*
 * Paints the static pieces a screen is built from, each onto a canvas the caller supplies and
 * later reads out. Shapes are laid out from the canvas's own width and height in design units, so
 * one method serves several sizes. Layers go down back to front (shadow, base or rim, face, then
 * light and gloss), and since a later fill covers an earlier one, their order is part of the
 * picture. No state is kept between calls. Fills are clipped to the canvas, so the insets around a
 * shape are the room its shadow and blur have.
 */
namespace Tessaroo.Media.Art;

/// <summary>Screen furniture: background, panels, buttons, the switch and the booster faces.</summary>
internal static class FurnitureArt
{
    public static void Background(Canvas c)
    {
        float w = c.Width, h = c.Height;
        // Overhangs the canvas by 2 units so the edge ramp falls outside it. At scale 2 a crisp
        // ramp is 2 pixels wide, and an edge at 0 would leave the outermost pixels only partly
        // covered.
        var all = RoundRect.FromEdges(-2f, -2f, w + 4f, h + 4f, 0f);
        c.Fill(all, Linear.Vertical(0f, h, Rgba.Hex(0x2D337C), Palette.Backdrop, Rgba.Hex(0x0E1030)));
        c.Fill(all, new Radial(w * 0.5f, h * 0.2f, w * 0.95f, w * 0.7f, new Ramp(Rgba.Hex(0x5A68E0).WithAlpha(0.35f), Rgba.Hex(0x5A68E0).WithAlpha(0f))));

        // A few faint out-of-focus lights keep the large flat field from looking empty.
        (float X, float Y, float R, float A)[] lights = [(0.15f, 0.12f, 0.16f, 0.05f), (0.85f, 0.3f, 0.2f, 0.04f), (0.22f, 0.72f, 0.22f, 0.035f), (0.8f, 0.86f, 0.14f, 0.04f), (0.55f, 0.5f, 0.1f, 0.03f)];
        foreach (var (x, y, r, a) in lights)
        {
            // The ramp straddles the circle's edge, so a softness of half the radius fades from
            // 0.75 to 1.25 of it: with w = 1000, the first light (radius 160) fades between 120
            // and 200.
            c.Fill(new Circle(x * w, y * h, r * w), Rgba.Hex(0xAFC0FF).WithAlpha(a), r * w * 0.5f);
        }

        // Goes last so the corners darken the lights too; the two clear stops keep the middle
        // untouched up to 0.6.
        c.Fill(all, new Radial(w * 0.5f, h * 0.5f, w * 0.85f, h * 0.7f, new Ramp([Rgba.Black.WithAlpha(0f), Rgba.Black.WithAlpha(0f), Rgba.Black.WithAlpha(0.35f)], [0f, 0.6f, 1f])));
    }

    public static void White(Canvas c) => c.Fill(RoundRect.FromEdges(-1f, -1f, c.Width + 2f, c.Height + 2f, 0f), Rgba.White);

    public static void Backdrop(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var all = RoundRect.FromEdges(-2f, -2f, w + 4f, h + 4f, 0f);
        // Stays translucent even at its darkest, so the screen behind remains visible, dimmed
        // least around the middle.
        c.Fill(all, new Radial(w * 0.5f, h * 0.45f, w * 0.8f, h * 0.65f, new Ramp(Rgba.Hex(0x05061A).WithAlpha(0.58f), Rgba.Hex(0x05061A).WithAlpha(0.78f))));
    }

    public static void Panel(Canvas c)
    {
        float w = c.Width, h = c.Height;
        // The face ends at h - 22. Its shadow drops 10 and its blur reaches 12 further, ending
        // exactly at h; a larger drop or blur needs a larger bottom inset.
        var panel = RoundRect.FromEdges(16f, 12f, w - 32f, h - 34f, 44f);
        c.Shadow(panel, 10f, 24f, 0.5f);
        c.Fill(panel.Grow(4f), Rgba.Hex(0x151949));
        c.Fill(panel, Linear.Vertical(12f, h - 22f, Rgba.Hex(0x4A53B8), Rgba.Hex(0x343A92), Rgba.Hex(0x282D76)));
        c.Bevel(panel, 4f, Rgba.Hex(0xA8B2FF).WithAlpha(0.55f), Rgba.Black.WithAlpha(0.25f), 2f);

        // A soft sheen across the top, as on a lacquered card.
        var sheen = panel.Grow(-8f).And(RoundRect.FromEdges(0f, 0f, w, h * 0.22f, 0f));
        // Reaches zero alpha just where the sheen is cut off, so the cut leaves no line.
        c.Fill(sheen, Linear.Vertical(12f, h * 0.22f, Rgba.White.WithAlpha(0.12f), Rgba.White.WithAlpha(0f)));
    }

    /// <summary>
    /// Colours change only from top to bottom, so the columns between the rounded ends are alike
    /// and the picture can be painted narrow and widened by ToRgba8.
    /// </summary>
    public static void Button(Canvas c, Rgba colour)
    {
        float w = c.Width, h = c.Height;
        var face = RoundRect.FromEdges(8f, 6f, w - 16f, h - 28f, (h - 28f) * 0.36f);
        c.Shadow(face, 12f, 12f, 0.45f);
        // The rim and face cover most of this base, leaving 9 units of it showing under the rim as
        // the button's thickness.
        c.Fill(face.Shift(0f, 9f).Grow(1.5f), colour.Scale(0.5f));
        c.Fill(face.Grow(1.5f), colour.Scale(0.62f));
        c.Fill(face, Linear.Vertical(6f, h - 22f, colour.Lighten(0.3f), colour, colour.Scale(0.85f)));
        c.Bevel(face, 3f, Rgba.White.WithAlpha(0.5f), Rgba.Black.WithAlpha(0.15f));
        var gloss = face.Grow(-6f).And(RoundRect.FromEdges(0f, 0f, w, 6f + ((h - 28f) * 0.48f), 0f));
        c.Fill(gloss, Linear.Vertical(8f, 6f + ((h - 28f) * 0.48f), Rgba.White.WithAlpha(0.32f), Rgba.White.WithAlpha(0.08f)));
    }

    /// <summary>
    /// A notice's ground: one flat, slightly see-through grey-blue with a soft shadow, and none of a button's
    /// raised face, edge, gloss or base, so it reads as a message rather than a control.
    /// </summary>
    public static void Toast(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var ground = RoundRect.FromEdges(10f, 10f, w - 20f, h - 24f, (h - 24f) * 0.5f);
        // Shadow omits the shape's middle, which matters under a see-through ground: a whole
        // shadow would darken it from beneath.
        c.Shadow(ground, 8f, 14f, 0.35f);
        c.Fill(ground, Rgba.Hex(0x3A3F66).WithAlpha(0.92f));
    }

    public static void RoundButton(Canvas c)
    {
        // The radius comes from the width alone, so the height must leave room below: at width 100
        // the face ends at 88 and its shadow at 103.
        float cx = c.Width / 2f, r = (c.Width / 2f) - 8f, cy = r + 4f;
        var colour = Rgba.Hex(0x5C6BFF);
        var face = new Circle(cx, cy, r);
        c.Shadow(face, 10f, 10f, 0.45f);
        c.Fill(face.Shift(0f, 7f).Grow(1.5f), colour.Scale(0.45f));
        c.Fill(face.Grow(1.5f), colour.Scale(0.55f));
        c.Fill(face, Linear.Vertical(cy - r, cy + r, colour.Lighten(0.3f), colour, colour.Scale(0.8f)));
        c.Bevel(face, 3f, Rgba.White.WithAlpha(0.5f), Rgba.Black.WithAlpha(0.15f));
        c.Fill(face.Grow(-7f).And(new Ellipse(cx, cy - (r * 0.45f), r * 0.8f, r * 0.5f)), Linear.Vertical(cy - r, cy, Rgba.White.WithAlpha(0.3f), Rgba.White.WithAlpha(0.05f)));
    }

    /// <summary>The bright face of a usable booster; the disabled face is the same picture drained of colour.</summary>
    public static void Booster(Canvas c, bool on)
    {
        float cx = c.Width / 2f, r = (c.Width / 2f) - 8f, cy = r + 4f;
        var face = new Circle(cx, cy, r);
        c.Shadow(face, 9f, 10f, 0.45f);
        c.Fill(face.Shift(0f, 6f).Grow(1f), Rgba.Hex(0x9A3A06));
        c.Fill(face.Grow(1f), Rgba.Hex(0xFFF3D6));
        var inner = face.Grow(-7f);
        c.Fill(inner, new Radial(cx, cy - (r * 0.35f), r * 1.1f, Rgba.Hex(0xFFE070), Rgba.Hex(0xFFA22E), Rgba.Hex(0xE8600F)));
        // Subtracting the lowered copy leaves a crescent along the top; shading it, where Bevel
        // would light it, sinks the face into its pale rim.
        c.Fill(inner.Minus(inner.Shift(0f, 4f)), Rgba.Black.WithAlpha(0.25f), 2f);
        c.Fill(inner.Grow(-4f).And(new Ellipse(cx, cy - (r * 0.5f), r * 0.72f, r * 0.4f)), Linear.Vertical(cy - r, cy - (r * 0.1f), Rgba.White.WithAlpha(0.45f), Rgba.White.WithAlpha(0.05f)));
        if (!on)
        {
            // Must stay last: it alters the pixels already painted, rim and base included, and a
            // later layer would keep its full colour.
            c.Recolour(p => p.Desaturate(0.9f).Scale(0.62f));
        }
    }

    public static void SwitchTrack(Canvas c, bool on)
    {
        float w = c.Width, h = c.Height;
        var track = RoundRect.FromEdges(3f, 3f, w - 6f, h - 6f, (h - 6f) / 2f);
        var colour = on ? Palette.Green : Rgba.Hex(0x5D6378);
        c.Fill(track.Grow(1.5f), colour.Scale(0.5f));
        // Runs dark to light, the reverse of a button's face, so the track looks hollow.
        c.Fill(track, Linear.Vertical(3f, h - 3f, colour.Scale(0.8f), colour, colour.Lighten(0.15f)));
        c.Fill(track.Minus(track.Shift(0f, 5f)), Rgba.Black.WithAlpha(0.35f), 4f);
    }

    public static void SwitchKnob(Canvas c)
    {
        float cx = c.Width / 2f, r = (c.Width / 2f) - 5f, cy = r + 3f;
        var knob = new Circle(cx, cy, r);
        c.Shadow(knob, 3f, 5f, 0.4f);
        c.Fill(knob, Linear.Vertical(cy - r, cy + r, Rgba.White, Rgba.Hex(0xDCE1EE)));
        c.Fill(knob.Ring(1.5f), Rgba.Black.WithAlpha(0.12f));
        // The copy is moved up here, so the sliver left over lies along the bottom edge.
        c.Fill(knob.Minus(knob.Shift(0f, -2f)), Rgba.Black.WithAlpha(0.08f), 2f);
    }

    public static void LeaderRow(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var row = RoundRect.FromEdges(3f, 3f, w - 6f, h - 6f, (h - 6f) * 0.3f);
        // Low alpha lets the ground behind show through the row.
        c.Fill(row, Linear.Vertical(3f, h - 3f, Rgba.White.WithAlpha(0.14f), Rgba.White.WithAlpha(0.07f)));
        c.Fill(row.Ring(2f), Rgba.White.WithAlpha(0.16f));
        c.Fill(row.Minus(row.Shift(0f, 3f)), Rgba.White.WithAlpha(0.12f), 1.5f);
    }
}
