using System.Numerics;

namespace Tessaroo.Platform.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData(0.5f, true, 0.4f, 0.2f)]
    [InlineData(0.5f, false, 0.4f, 0.4f)]
    [InlineData(0f, true, 1f, 0f)]
    public void Group_opacity_multiplies_down_through_objects_without_one(float outer, bool outerEnabled, float inner, float expected)
    {
        var rig = new Rig();
        GameObject leaf = null!;
        rig.Load(s =>
        {
            var top = s.CreateObject("top");
            var g = top.AddComponent<GroupOpacity>();
            g.Alpha = outer;
            g.Enabled = outerEnabled;
            var plain = s.CreateObject("plain", top);
            var group = s.CreateObject("group", plain);
            group.AddComponent<GroupOpacity>().Alpha = inner;
            leaf = s.CreateObject("leaf", group);
        });

        Assert.Equal(expected, GroupOpacity.Effective(leaf), 5);
        Assert.Equal(outerEnabled ? outer : 1f, GroupOpacity.Effective(leaf.Parent!.Parent!), 5);
    }

    /// <summary>A child whose visible middle is off its origin, as a piece's is.</summary>
    private sealed class Anchored(Vector2 centre) : Component, ILayoutAnchor
    {
        public Vector2 LayoutCentre => centre;
    }

    [Fact]
    public void Row_layout_places_shown_children_in_child_order_and_rebuilds_only_when_they_change()
    {
        var rig = new Rig();
        GameObject row = null!;
        var kids = new GameObject[3];
        rig.Load(s =>
        {
            row = s.CreateObject("row");
            var layout = row.AddComponent<RowLayout>();
            layout.Spacing = 300;
            layout.RowY = 10;
            for (var i = 0; i < kids.Length; i++)
            {
                kids[i] = s.CreateObject($"k{i}", row);
            }
            kids[2].LocalScale = new Vector3(2, 2, 1);
            kids[2].AddComponent(new Anchored(new Vector2(20, 5)));
            kids[1].SetActive(false);
        });
        float[] Xs() => [.. kids.Where(k => k.ActiveSelf).Select(k => k.LocalPosition.X)];

        // Placed by the load itself, before any frame: the anchor's offset counts at the child's scale.
        Assert.Equal([-150f, 150f - 40f], Xs());
        Assert.Equal(10f - 10f, kids[2].LocalPosition.Y);

        kids[1].SetActive(true);
        rig.Step();
        Assert.Equal([-300f, 0f, 300f - 40f], Xs());

        // A child held away (a dragged piece) stays where it is while the set of children does not change.
        kids[0].LocalPosition = new Vector3(999, 999, 0);
        rig.Step();
        rig.Step();
        Assert.Equal(999f, kids[0].LocalPosition.X);

        // A child leaving the row is a change: the rest close up.
        kids[1].SetParent(null);
        rig.Step();
        Assert.Equal([-150f, 150f - 40f], kids.Where(k => k.Parent == row).Select(k => k.LocalPosition.X));
    }

    [Fact]
    public void A_number_shows_as_its_digits_and_counts_as_a_change_only_when_they_change()
    {
        var rig = new Rig();
        Text text = null!;
        rig.Load(s => text = s.CreateObject("score").AddComponent<Text>());

        text.SetNumber(1230);
        Assert.Equal("1230", text.Chars.ToString());
        var version = text.Version;
        text.SetNumber(1230);
        Assert.Equal(version, text.Version);
        text.SetNumber(-40);
        Assert.Equal("-40", text.Value);
        Assert.NotEqual(version, text.Version);

        // A string set afterwards replaces the number, and setting the same string again is no change.
        text.Value = "Game Over";
        version = text.Version;
        text.Value = text.Value;
        Assert.Equal(version, text.Version);
        Assert.Equal("Game Over", text.Chars.ToString());
        text.SetNumber(7);
        Assert.Equal("7", text.Value);
    }
}
