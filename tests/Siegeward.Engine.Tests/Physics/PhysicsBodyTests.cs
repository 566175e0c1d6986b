/*
 * Tests rigid bodies and colliders: gravity, forces, constraints, teleports, scaling, parenting,
 * and switching physics on and off. Most tests build a PhysicsScene, add boxes or ground, and
 * advance it. Host.RunFor plays whole frames, while OnFixedStep runs one physics step by hand
 * where an exact step length matters. Results are read from the transform, the body's velocity or
 * OverlapPoint, and several tests query OverlapPoint straight after a move, with no step between.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

public class PhysicsBodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Body_falls_under_scaled_gravity(float scale)
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 100));
        rb.GravityScale = scale;
        s.Host.RunFor(1f);

        // One second of fixed steps: v = g·scale·t, drop ≈ ½·g·scale·t² (semi-implicit Euler adds a step's worth).
        var t = s.Physics.StepCount * s.World.Time.FixedDeltaTime;
        Assert.Equal(-9.81f * scale * t, rb.Velocity.Y, 0.05f);
        var drop = 100f - rb.Transform.Position.Y;
        Assert.InRange(drop, 0.5f * 9.81f * scale * t * t * 0.95f, 0.5f * 9.81f * scale * t * t * 1.1f);
        // Compared without tolerance: after a step the transform and the body must hold the very
        // same value.
        Assert.Equal(rb.Transform.Position.Y, rb.Position.Y);
    }

    [Fact]
    public void Zero_gravity_scale_and_kinematic_bodies_stay_put()
    {
        var s = new PhysicsScene();
        var floating = s.Box(new Vector2(0, 10), "floating");
        floating.GravityScale = 0f;
        var kinematic = s.Box(new Vector2(5, 10), "kinematic");
        kinematic.IsKinematic = true;
        var moving = s.Box(new Vector2(10, 10), "moving");
        // A kinematic body ignores gravity but still follows its own velocity, so this one slides
        // along X at 2 units per second and keeps Y = 10.
        moving.BodyType = RigidbodyType2D.Kinematic;
        moving.Velocity = new Vector2(2, 0);
        s.Host.RunFor(1f);

        Assert.Equal(new Vector3(0, 10, 0), floating.Transform.Position);
        Assert.Equal(new Vector3(5, 10, 0), kinematic.Transform.Position);
        Assert.Equal(10f, moving.Transform.Position.Y, 0.0001f);
        Assert.Equal(10f + (2f * s.Physics.StepCount * s.World.Time.FixedDeltaTime), moving.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 10));
        rb.Velocity = new Vector2(3, 3);
        s.World.Time.TimeScale = 0f;
        // The count is taken after the scale is set to 0, so the check below proves that no fixed
        // step ran during the paused second.
        var steps = s.Physics.StepCount;
        s.Host.RunFor(1f);
        Assert.Equal(steps, s.Physics.StepCount);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);

        // A direct call at scale 0 (a system stepping by hand) is refused too.
        s.Physics.OnFixedStep(0.02f);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);

        // The velocity set before the pause survives it, which is why X grows again without a new
        // push.
        s.World.Time.TimeScale = 1f;
        s.Host.RunFor(0.2f);
        Assert.True(rb.Transform.Position.X > 0f);
    }

    [Fact]
    public void Solid_ground_stops_a_falling_body()
    {
        var s = new PhysicsScene();
        s.Ground(y: 0f);
        var rb = s.Box(new Vector2(0, 5));
        s.Host.RunFor(3f);

        // Ground top at 0.5, box half-height 0.5: it rests with its centre near 1 (within the solver's skin).
        Assert.Equal(1f, rb.Transform.Position.Y, 0.05f);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.05f);
    }

    [Fact]
    public void Frozen_rotation_stays_while_torque_and_off_centre_hits_act()
    {
        var s = new PhysicsScene();
        s.Ground();
        var free = s.Box(new Vector2(-3, 3), "free");
        var frozen = s.Box(new Vector2(3, 3), "frozen");
        // The freeze is set before the spin and the torque, and must cancel both: rotation and
        // angular velocity are exactly 0 afterwards.
        frozen.FreezeRotation = true;
        foreach (var rb in new[] { free, frozen })
        {
            rb.AngularVelocity = 90f;
            rb.AddTorque(5f, ForceMode2D.Impulse);
        }

        s.Host.RunFor(0.5f);
        Assert.NotEqual(0f, free.Transform.Rotation);
        Assert.Equal(0f, frozen.Transform.Rotation);
        Assert.Equal(0f, frozen.AngularVelocity);
    }

    [Fact]
    public void Frozen_position_axis_keeps_its_value()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(1, 10));
        rb.Constraints = RigidbodyConstraints2D.FreezePositionY;
        // Gravity is still on, so only the constraint holds Y at 10. X goes from 1 to about 1.5 in
        // 0.5 s, and the 1.3 limit leaves some slack.
        rb.Velocity = new Vector2(1, 0);
        s.Host.RunFor(0.5f);
        Assert.Equal(10f, rb.Transform.Position.Y, 0.0001f);
        Assert.True(rb.Transform.Position.X > 1.3f);
    }

    [Fact]
    public void Impulse_changes_velocity_by_impulse_over_mass_and_force_accelerates()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 0));
        rb.GravityScale = 0f;
        rb.Mass = 2f;
        // An impulse acts at once, with no step needed: 4 / 2 = 2 units per second.
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 0.001f);

        var pushed = s.Box(new Vector2(0, 5), "pushed");
        pushed.GravityScale = 0f;
        pushed.Mass = 2f;
        // Without a mode this is a continuous force that waits for the next step: 10 / 2 = 5 units
        // per second squared, times 0.02 s, gives a velocity of 0.1. A second step without a new
        // force must leave it there.
        pushed.AddForce(new Vector2(0, 10));
        s.Physics.OnFixedStep(0.02f);
        Assert.Equal(5f * 0.02f, pushed.Velocity.Y, 0.001f);

        // Forces last one step.
        s.Physics.OnFixedStep(0.02f);
        Assert.Equal(5f * 0.02f, pushed.Velocity.Y, 0.001f);
    }

    [Fact]
    public void Moving_the_object_teleports_the_body_and_parents_carry_colliders()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 0));
        rb.GravityScale = 0f;
        s.Steps(2);
        rb.Transform.Position = new Vector3(7, 3, 0);
        // The query runs before any step, so it has to see the new place at once. The two steps
        // after it check that the simulation does not pull the object back to where the body was.
        Assert.Same(rb.GetComponent<Collider2D>(), s.Physics.OverlapPoint(new Vector2(7, 3)));
        s.Steps(2);
        Assert.Equal(new Vector3(7, 3, 0), rb.Transform.Position);

        // A static collider under a moving parent follows it.
        var parent = s.World.CreateObject("parent");
        var child = s.World.CreateObject("child", parent);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f;
        parent.Transform.Position = new Vector3(-4, 2, 0);
        Assert.Same(child.GetComponent<Collider2D>(), s.Physics.OverlapPoint(new Vector2(-4, 2)));
        Assert.Null(s.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Collider_added_before_its_rigidbody_moves_with_it()
    {
        var s = new PhysicsScene();
        var obj = s.World.CreateObject("late body", new Vector3(0, 10, 0));
        var box = obj.AddComponent<BoxCollider2D>();
        var rb = obj.AddComponent<Rigidbody2D>();
        // The collider existed before the body, so adding the body must attach it; if it stayed
        // static it would be left behind during the fall.
        Assert.Same(rb, box.AttachedRigidbody);
        s.Host.RunFor(0.5f);
        Assert.True(obj.Transform.Position.Y < 9f);
        Assert.Same(box, s.Physics.OverlapPoint(obj.Transform.Position2D));

        // Removing the body leaves a static collider where the object is.
        rb.DestroySelf();
        // The height is read after this step, so the removal has been processed before the object
        // is expected to stay still.
        s.Steps(1);
        var y = obj.Transform.Position.Y;
        s.Host.RunFor(0.5f);
        Assert.Equal(y, obj.Transform.Position.Y);
        Assert.Null(box.AttachedRigidbody);
        Assert.Same(box, s.Physics.OverlapPoint(obj.Transform.Position2D));
    }

    [Fact]
    public void Scale_resizes_colliders_and_bounds()
    {
        var s = new PhysicsScene();
        var obj = s.World.CreateObject("scaled", new Vector3(10, 0, 0));
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 2);
        box.Offset = new Vector2(0.5f, 0);
        obj.Transform.LocalScale = new Vector3(2, 3, 1);

        // The size (1, 2) under scale (2, 3) becomes 2 by 6. The offset 0.5 becomes 1, which puts
        // the centre at x = 11, so the box runs from 10 to 12 and from -3 to 3. The two points
        // below lie 0.1 inside and 0.1 outside those edges.
        var b = box.Bounds;
        Assert.Equal(10f, b.X, 0.0001f);
        Assert.Equal(-3f, b.Y, 0.0001f);
        Assert.Equal(2f, b.Width, 0.0001f);
        Assert.Equal(6f, b.Height, 0.0001f);
        Assert.Same(box, s.Physics.OverlapPoint(new Vector2(11.9f, 2.9f)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(9.9f, 0f)));

        // A mirrored object keeps a valid shape on the other side.
        obj.Transform.LocalScale = new Vector3(-2, 3, 1);
        // The negative scale flips the offset to -1: the centre moves to x = 9 and the box covers
        // 8 to 10, so 8.1 hits and the old centre at 11 is empty.
        Assert.Same(box, s.Physics.OverlapPoint(new Vector2(8.1f, 0f)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(11f, 0f)));
    }

    [Fact]
    public void Simulated_off_takes_the_body_out_and_back()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 10));
        rb.Simulated = false;
        s.Host.RunFor(0.5f);
        Assert.Equal(10f, rb.Transform.Position.Y);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(0, 10)));

        // The object is moved while its body is out of the simulation; on return the body must
        // start from x = 3, not from its old place.
        rb.Transform.Position = new Vector3(3, 10, 0);
        rb.Simulated = true;
        s.Host.RunFor(0.5f);
        Assert.Equal(3f, rb.Transform.Position.X, 0.001f);
        Assert.True(rb.Transform.Position.Y < 9.5f);
    }

    [Fact]
    public void Kinematic_move_position_pushes_through_the_step()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vector2(0, 0));
        rb.IsKinematic = true;
        // The move is carried out by the next step and covers the whole distance in it. The
        // velocity must read zero afterwards, or the body would go on drifting.
        rb.MovePosition(new Vector2(1, 0));
        s.Physics.OnFixedStep(0.02f);
        Assert.Equal(1f, rb.Transform.Position.X, 0.001f);
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void Physics_added_after_the_objects_picks_them_up()
    {
        // This host starts without physics, so the five frames below leave the body at Y = 5.
        var host = new Hosting.HeadlessHost();
        var obj = host.World.CreateObject("early", new Vector3(0, 5, 0));
        obj.AddComponent<CircleCollider2D>();
        var rb = obj.AddComponent<Rigidbody2D>();
        var off = host.World.CreateObject("off");
        off.AddComponent<BoxCollider2D>().Enabled = false;
        host.Step(5);
        Assert.Equal(5f, obj.Transform.Position.Y);

        var physics = PhysicsWorld.Install(host.World);
        // A second Install returns the world's existing physics. The counts that follow also show
        // that the disabled collider is left out.
        Assert.Same(physics, PhysicsWorld.Install(host.World));
        Assert.Equal(1, physics.ColliderCount);
        Assert.Equal(1, physics.BodyCount);
        host.RunFor(0.5f);
        Assert.True(obj.Transform.Position.Y < 4.5f);
        Assert.Same(rb, physics.OverlapPoint(obj.Transform.Position2D)!.AttachedRigidbody);
    }

    /// <summary>
    /// Pushes its object's body on every physics step, because a force lasts for one step only. The
    /// object must have a Rigidbody2D; without one the call fails on null.
    /// </summary>
    private sealed class Wind : Component
    {
        public Vector2 Force { get; set; }

        protected internal override void OnPhysicsStep() => GetComponent<Rigidbody2D>()!.AddForce(Force);
    }

    [Fact]
    public void Force_added_every_physics_step_against_drag_reaches_a_steady_drift()
    {
        var s = new PhysicsScene();
        var cloud = s.Box(new Vector2(0, 5), "cloud");
        cloud.GravityScale = 0f;
        cloud.Mass = 1f;
        cloud.Drag = 1f;
        cloud.SceneObject.AddComponent<Wind>().Force = new Vector2(2, 0);
        // The drift settles where the push equals the drag: 2 / (1 * 1) = 2 units per second. Ten
        // seconds are ten time constants at drag 1, so what is left of the start-up is far below
        // the 0.05 tolerance.
        s.Host.RunFor(10f);

        // Steady state of dv/dt = F/m − drag·v.
        Assert.Equal(2f, cloud.Velocity.X, 0.05f);
        Assert.Equal(5f, cloud.Transform.Position.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_stuck_in_a_moving_body_rides_along(bool simulated)
    {
        var s = new PhysicsScene();
        var enemy = s.Box(new Vector2(0, 10), "enemy");
        enemy.GravityScale = 0f;
        enemy.Velocity = new Vector2(-1, 0);
        s.Steps(2);

        // The arrow overlaps the enemy, so it is a trigger: a solid contact would push the two
        // apart and spoil the offsets.
        var arrow = s.Box(new Vector2(0.3f, 10.2f), "arrow", size: 0.2f, layer: "Projectile", trigger: true);
        arrow.IsKinematic = true;
        arrow.Simulated = simulated;
        arrow.SceneObject.SetParent(enemy.SceneObject, worldPositionStays: true);
        // Taken after parenting, since SetParent keeps the world position and works out a new
        // local one. The local position and the world gap must both hold whether or not the arrow
        // is simulated.
        var local = arrow.Transform.LocalPosition;
        var offset = arrow.Transform.Position.X - enemy.Transform.Position.X;
        s.Host.RunFor(1f);

        Assert.True(enemy.Transform.Position.X < -0.9f);
        Assert.Equal(local.X, arrow.Transform.LocalPosition.X, 0.0001f);
        Assert.Equal(local.Y, arrow.Transform.LocalPosition.Y, 0.0001f);
        Assert.Equal(enemy.Transform.Position.X + offset, arrow.Transform.Position.X, 0.0001f);
    }
}
