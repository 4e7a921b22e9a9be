using System.Numerics;
using Tessaroo.Platform;
using Tessaroo.Screens;
using static Tessaroo.Design.Widgets;

namespace Tessaroo.Design;

/// <summary>The praise of a clear: its words, colours and motion, and the slots it is shown in.</summary>
internal static class PraiseLayer
{
    /// <summary>Two praises can overlap (a clear right after a clear); a third slot is to spare.</summary>
    private const int Slots = 3;

    public static PraiseCtr Build(Scene s, GameObject parent)
    {
        var layer = Obj(s, "praise", parent, 0, 0);
        var praise = layer.AddComponent<PraiseCtr>();
        praise.words = ["Good", "Great", "Cool", "Unbelievable"];
        praise.colours = [Color4.FromHex(0x7CF2A0), Color4.FromHex(0x62CCFF), Color4.FromHex(0xC996FF), TextColours.Gold];
        praise.sizes = [124, 128, 132, 100];
        // Half of what is left of the board's 880 beside each word at its largest, drawn in the bold font.
        praise.reach = [230, 200, 240, 10];
        praise.wordScale = Effects.PraiseWordScale;
        praise.opacity = Effects.PraiseOpacity;
        praise.pointsRise = Effects.PraisePointsRise;
        // Over the board, clear of the header above and the tray below.
        praise.min = new Vector2(Layout.BoardMiddle.X - 250, Layout.BoardOrigin.Y - 300);
        praise.max = new Vector2(Layout.BoardMiddle.X + 250, Layout.BoardOrigin.Y + 290);
        praise.slots = new PraiseSlot[Slots];
        for (var i = 0; i < Slots; i++)
        {
            praise.slots[i] = Slot(s, layer, i);
        }
        return praise;
    }

    private static PraiseSlot Slot(Scene s, GameObject layer, int index)
    {
        var root = Obj(s, "slot" + index, layer, 0, 0);
        var slot = new PraiseSlot { root = root, fade = Group(root) };
        var word = Obj(s, "word", root, 0, 80);
        slot.word = word;
        slot.glow = Picture(s, "glow", word, 0, 0, Sprites.ChestGlow, 560, 300, Color4.White.WithAlpha(0.5f));
        // A dark copy just below the word keeps it readable over cells of any colour.
        slot.wordShadow = Label(s, "shadow", word, 0, -7, "", 120, Color4.FromHex(0x1B1F45).WithAlpha(0.85f));
        slot.wordFace = Label(s, "face", word, 0, 0, "", 120);
        var points = Obj(s, "points", root, 0, 0);
        slot.points = points;
        slot.pointsShadow = Label(s, "shadow", points, 0, -5, "", 70, Color4.FromHex(0x1B1F45).WithAlpha(0.85f));
        slot.pointsFace = Label(s, "face", points, 0, 0, "", 70, Color4.White);
        root.SetActive(false);
        return slot;
    }
}
