using System.Numerics;

namespace Tessaroo.Platform.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>parent at (100, 200) scaled 2, turned 90 degrees; child at local (10, 5) scaled 0.5; grandchild at local (4, 0).</summary>
    private static (GameObject Parent, GameObject Child, GameObject Grandchild, Scene Scene) Tree()
    {
        var rig = new Rig();
        GameObject parent = null!, child = null!, grandchild = null!;
        rig.Load(s =>
        {
            parent = s.CreateObject("parent");
            parent.LocalPosition = new Vector3(100, 200, 0);
            parent.LocalScale = new Vector3(2, 2, 1);
            parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            child = s.CreateObject("child", parent);
            child.LocalPosition = new Vector3(10, 5, 0);
            child.LocalScale = new Vector3(0.5f, 0.5f, 1);
            grandchild = s.CreateObject("grandchild", child);
            grandchild.LocalPosition = new Vector3(4, 0, 0);
        });
        return (parent, child, grandchild, rig.Scene);
    }

    [Fact]
    public void World_position_and_scale_compose_through_nested_parents()
    {
        var (_, child, grandchild, _) = Tree();

        // (10, 5) scaled by 2 is (20, 10), turned a quarter to (-10, 20), then moved by (100, 200).
        Near(new Vector3(90, 220, 0), child.Position);
        // The grandchild's (4, 0) is (2, 0) in the parent's units, (4, 0) in the world's, turned to (0, 4).
        Near(new Vector3(90, 224, 0), grandchild.Position);
        Assert.Equal(new Vector3(1, 1, 1), grandchild.LossyScale);
    }

    [Fact]
    public void Inverse_transform_point_undoes_transform_point()
    {
        var (parent, child, grandchild, _) = Tree();

        Near(new Vector3(4, 0, 0), child.InverseTransformPoint(grandchild.Position));
        Near(new Vector3(10, 5, 0), parent.InverseTransformPoint(child.Position));
        var p = new Vector3(-37, 512, 0);
        Near(p, grandchild.TransformPoint(grandchild.InverseTransformPoint(p)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_or_the_local_one(bool keepWorld)
    {
        var (parent, child, _, scene) = Tree();
        var other = scene.CreateObject("other");
        other.LocalPosition = new Vector3(-50, 30, 0);
        other.LocalScale = new Vector3(4, 4, 1);
        var world = child.Position;
        var worldScale = child.LossyScale;
        var local = child.LocalPosition;

        child.SetParent(other, keepWorld);

        Assert.Same(other, child.Parent);
        Assert.DoesNotContain(child, parent.Children);
        if (keepWorld)
        {
            Near(world, child.Position);
            Near(worldScale, child.LossyScale);
        }
        else
        {
            Assert.Equal(local, child.LocalPosition);
            Near(new Vector3(-50 + 40, 30 + 20, 0), child.Position);
        }

        // To the top level and back keeps it too.
        var before = child.Position;
        child.SetParent(null);
        Assert.Contains(child, scene.Roots);
        Near(before, child.Position);
    }

    [Fact]
    public void An_object_cannot_be_put_below_itself()
    {
        var (parent, _, grandchild, _) = Tree();

        Assert.Throws<ArgumentException>(() => parent.SetParent(grandchild));
        Assert.Null(parent.Parent);
    }
}
