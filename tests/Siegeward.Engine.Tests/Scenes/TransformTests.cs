using System.Numerics;
using Siegeward.Engine.Hosting;

namespace Siegeward.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_positions_follow_a_rotated_scaled_parent_and_round_trip()
    {
        var world = new HeadlessHost().World;
        var parent = world.CreateObject("parent", new Vector3(10f, 0f, 1f));
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = world.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0.5f);

        Near(new Vector3(10f, 2f, 1.5f), child.Transform.Position);
        child.Transform.Position = new Vector3(4f, -3f, 2f);
        Near(new Vector3(4f, -3f, 2f), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var world = new HeadlessHost().World;
        var a = world.CreateObject("a", new Vector3(3f, 4f, 0f));
        var b = world.CreateObject("b", new Vector3(-2f, 1f, 0f));
        b.Transform.LocalRotation = 30f;
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        a.SetParent(b);
        Near(new Vector3(3f, 4f, 0f), a.Transform.Position);
        Assert.Equal(0f, a.Transform.Rotation, 3);
        Near(Vector3.One, a.Transform.LossyScale);

        a.SetParent(null);
        Near(new Vector3(3f, 4f, 0f), a.Transform.Position);
        var c = world.CreateObject("c", new Vector3(1f, 1f, 0f));
        c.SetParent(b, worldPositionStays: false);
        Assert.Equal(new Vector3(1f, 1f, 0f), c.Transform.LocalPosition);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var world = new HeadlessHost().World;
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a);
        var c = world.CreateObject("c", b);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Transform.Parent);
        Assert.Same(c.Transform, a.Transform.FindDeep("c"));
    }

    [Fact]
    public void A_mirrored_parent_turns_its_children_the_other_way()
    {
        var world = new HeadlessHost().World;
        var parent = world.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var child = world.CreateObject("child", parent);
        child.Transform.LocalRotation = 30f;
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(-30f, child.Transform.Rotation, 3);
        Near(new Vector3(-1f, 0f, 0f), child.Transform.Position);
    }
}
