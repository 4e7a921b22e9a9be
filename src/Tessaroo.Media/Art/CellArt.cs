namespace Tessaroo.Media.Art;

/// <summary>The board: cells, the bomb, the panel, empty slots and the "about to clear" glow. Cells are 88 px.</summary>
internal static class CellArt
{
    public const int Size = 88;

    private static readonly RoundRect Face = RoundRect.FromEdges(4f, 3f, 80f, 79f, 15f);

    public static void Cell(Canvas c, int colour)
    {
        var baseColour = Palette.Cells[colour];
        var lip = Face.Shift(0f, 3f);
        c.Shadow(Face, 3f, 4f, 0.35f);
        c.Fill(lip, baseColour.Scale(0.55f));
        c.Fill(Face, Linear.Vertical(3f, 82f, baseColour.Lighten(0.22f), baseColour, baseColour.Scale(0.86f)));
        c.Bevel(Face, 3f, Rgba.White.WithAlpha(0.42f), Rgba.Black.WithAlpha(0.16f));

        // Gloss on the upper half, kept inside the face.
        var gloss = Face.Grow(-6f).And(new Ellipse(44f, 12f, 40f, 26f));
        c.Fill(gloss, Linear.Vertical(6f, 38f, Rgba.White.WithAlpha(0.34f), Rgba.White.WithAlpha(0.04f)));

        switch (colour)
        {
            case 0:
                Mark(c, new Circle(44f, 43f, 8.5f), baseColour);
                break;
            case 1:
                Mark(c, new Circle(44f, 43f, 11.5f).Ring(7f), baseColour);
                break;
            case 2:
                Mark(c, RoundRect.FromEdges(31f, 30f, 26f, 26f, 4f).Turn(44f, 43f, 45f), baseColour);
                break;
            case 3:
                Mark(c, new Capsule(29f, 43f, 59f, 43f, 5.5f), baseColour);
                break;
            case 4:
                Mark(c, new Capsule(44f, 29f, 44f, 57f, 5f).Or(new Capsule(30f, 43f, 58f, 43f, 5f)), baseColour);
                break;
            case 5:
                Mark(c, new Polygon(new(44f, 30f), new(57.5f, 53f), new(30.5f, 53f)).Grow(3f), baseColour);
                break;
        }
    }

    /// <summary>An engraved mark: dark tone of the cell with a light lip below, so it reads on every colour.</summary>
    private static void Mark(Canvas c, Shape mark, Rgba baseColour)
    {
        c.Fill(mark.Shift(0f, 1.5f), Rgba.White.WithAlpha(0.4f));
        c.Fill(mark, baseColour.Scale(0.56f));
        c.Fill(mark.Minus(mark.Shift(0f, 2.5f)), Rgba.Black.WithAlpha(0.3f));
    }

    public static void Bomb(Canvas c)
    {
        var body = new Circle(41f, 50f, 28f);
        c.Fill(new Ellipse(42f, 80f, 26f, 5f), Rgba.Black.WithAlpha(0.35f), 5f);
        var cap = RoundRect.FromEdges(54f, 19f, 17f, 14f, 3f).Turn(62.5f, 26f, 45f);
        c.Fill(cap, Linear.Vertical(18f, 34f, Rgba.Hex(0x9AA2B4), Rgba.Hex(0x4A5060)));
        c.Fill(body.Grow(1.5f), Rgba.Hex(0x05060A));
        c.Fill(body, new Radial(33f, 40f, 40f, 40f, new Ramp(Rgba.Hex(0x6A7184), Rgba.Hex(0x2A2E3A), Rgba.Hex(0x0E0F14))));
        c.Fill(body.Minus(body.Shift(-3f, -3f)), Rgba.Hex(0x8FA0FF).WithAlpha(0.25f), 2f);
        c.Fill(new Ellipse(31f, 39f, 8f, 5f).Turn(31f, 39f, -35f), Rgba.White.WithAlpha(0.7f), 2.5f);

        // Fuse, then the spark at its tip with a warm glow.
        c.Fill(new Arc(76f, 24f, 10f, 150f, 270f, 4.5f), Rgba.Hex(0xE2C284));
        c.Fill(new Circle(76f, 12f, 11f), new Radial(76f, 12f, 11f, Rgba.Hex(0xFFB030).WithAlpha(0.8f), Rgba.Hex(0xFF6A00).WithAlpha(0f)), 1f, Blend.Add);
        c.Fill(Polygon.Star(76f, 12f, 9f, 3f, 8, 10f), Rgba.Hex(0xFFE27A));
        c.Fill(new Circle(76f, 12f, 3f), Rgba.White);
    }

    public static void BoardPanel(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var panel = RoundRect.FromEdges(12f, 10f, w - 24f, h - 26f, 34f);
        c.Shadow(panel, 8f, 22f, 0.5f);
        c.Fill(panel.Grow(3f), Rgba.Hex(0x141A4A));
        c.Fill(panel, Linear.Vertical(10f, h - 16f, Rgba.Hex(0x3A45A0), Rgba.Hex(0x2C3682), Rgba.Hex(0x242C6C)));
        c.Bevel(panel, 3f, Rgba.Hex(0x9AA6FF).WithAlpha(0.5f), Rgba.Black.WithAlpha(0.3f));

        // The recessed well the grid sits in: darker, so filled cells stand out and empty slots stay quiet.
        var well = panel.Grow(-14f);
        c.Fill(well, Linear.Vertical(24f, h - 30f, Rgba.Hex(0x1A2158), Rgba.Hex(0x161C4C)));
        c.Fill(well.Minus(well.Shift(0f, 6f)), Rgba.Black.WithAlpha(0.35f), 6f);
        c.Fill(well.Minus(well.Shift(0f, -2f)), Rgba.Hex(0x9AA6FF).WithAlpha(0.22f), 1.5f);
    }

    public static void Slot(Canvas c)
    {
        var slot = RoundRect.FromEdges(4f, 4f, 80f, 80f, 14f);
        c.Fill(slot, Linear.Vertical(4f, 84f, Rgba.Hex(0x0C1034).WithAlpha(0.75f), Rgba.Hex(0x121846).WithAlpha(0.7f)));
        c.Fill(slot.Minus(slot.Shift(0f, 4f)), Rgba.Black.WithAlpha(0.4f), 3f);
        c.Fill(slot.Minus(slot.Shift(0f, -2f)), Rgba.Hex(0x8896FF).WithAlpha(0.2f), 1.5f);
    }

    public static void ClearGlow(Canvas c)
    {
        var cell = RoundRect.FromEdges(3f, 3f, 82f, 82f, 15f);
        c.Fill(cell, Rgba.White.WithAlpha(0.25f));
        c.Fill(cell.Minus(cell.Grow(-14f)), Rgba.Hex(0xFFE38A).WithAlpha(0.65f), 12f);
        c.Fill(cell.Minus(cell.Grow(-4f)), Rgba.Hex(0xFFF6D0).WithAlpha(0.9f), 3f);
        c.Fill(cell.Grow(-1f).Ring(2.5f), Rgba.White);
    }

    /// <summary>
    /// One edge of the keyboard's focus ring, across (<paramref name="across"/>) or up: a bright warm line between
    /// two dark rims, so it reads over the dark board, the bright cells and the glow of a line about to clear.
    /// </summary>
    public static void FocusEdge(Canvas c, bool across)
    {
        float w = c.Width, h = c.Height;
        var thick = across ? h : w;
        RoundRect Band(float inset) => across
            ? RoundRect.FromEdges(-2f, inset, w + 4f, h - (2 * inset), 0f)
            : RoundRect.FromEdges(inset, -2f, w - (2 * inset), h + 4f, 0f);
        c.Fill(Band(0f), Rgba.Hex(0x0B0E2A).WithAlpha(0.9f));
        c.Fill(Band(thick * 0.2f), Rgba.Hex(0xFFC53A));
        c.Fill(Band(thick * 0.38f), Rgba.Hex(0xFFF3B8));
    }
}
