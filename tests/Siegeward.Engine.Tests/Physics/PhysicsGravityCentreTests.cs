/*
 * Launches a body whose collider, a trigger box, sits 0.3 to the side of its origin, and checks
 * that after a second of flight gravity has given it neither spin nor rotation, to three decimals.
 */
using System.Numerics;
using Siegeward.Engine.Physics;

namespace Siegeward.Engine.Tests;

public sealed class PhysicsGravityCentreTests
{
    [Fact]
    public void A_body_with_an_off_centre_collider_falls_without_spinning()
    {
        var scene = new PhysicsScene();
        var obj = scene.World.CreateObject("arrow", new Vector3(0f, 10f, 0f));
        var body = obj.AddComponent<Rigidbody2D>();
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.4f, 0.1f), Offset = new Vector2(0.3f, 0f) });
        scene.Host.Step();
        body.Velocity = new Vector2(5f, 5f);

        scene.Host.RunFor(1f);

        Assert.Equal(0f, body.AngularVelocity, 3);
        Assert.Equal(0f, obj.Transform.Rotation, 3);
    }
}
