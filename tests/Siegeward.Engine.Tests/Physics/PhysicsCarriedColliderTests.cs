using System.Numerics;
using Siegeward.Engine.Physics;

namespace Siegeward.Engine.Tests;

/// <summary>
/// A collider whose own body's step moved it keeps its shape without being rebuilt; anything else that changed its
/// transform in between (a new scale, a new parent) must still reach the solver's shape.
/// </summary>
public class PhysicsCarriedColliderTests
{
    [Theory]
    [InlineData("none", false)]
    [InlineData("scale", true)]
    [InlineData("parent", true)]
    public void A_moving_collider_keeps_up_with_changes_made_between_steps(string change, bool grown)
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 10));
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Velocity = new Vector2(3, 0);
        s.Host.RunFor(0.5f);
        var t = rb.Transform;
        Assert.True(t.Position.X > 1f);

        switch (change)
        {
            case "scale":
                t.LocalScale = new Vector3(3, 3, 1);
                break;
            case "parent":
                var holder = s.World.CreateObject("holder", t.Position);
                holder.Transform.LocalScale = new Vector3(3, 3, 1);
                t.SetParent(holder.Transform, worldPositionStays: false);
                t.LocalPosition = Vector3.Zero;
                break;
        }

        // 1.2 m out is off a 1 m box and on a 3 m one: checked right away and again after the body moved on.
        for (var round = 0; round < 2; round++)
        {
            var at = t.Position2D;
            Assert.NotNull(s.Physics.OverlapPoint(at + new Vector2(0.3f, 0)));
            Assert.Equal(grown, s.Physics.OverlapPoint(at + new Vector2(1.2f, 0)) != null);
            s.Steps(3);
        }
    }
}
