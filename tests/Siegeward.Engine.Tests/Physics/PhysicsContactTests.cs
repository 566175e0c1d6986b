/*
 * Runs small physics scenes and checks the enter, stay and exit hooks that come out of them, for
 * triggers and for solid collisions. Many tests start from FallThroughTrigger, add ContactRecorder
 * components, advance the host by seconds or by steps, and then count recorded strings made of the
 * event kind and the other object's name. A recorder has to be in place before a contact begins,
 * or the enter is missing from its list. Other tests change the scene between steps or inside a
 * handler and check which exits and enters follow.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class PhysicsContactTests
{
    /// <summary>
    /// The zone covers x -2 to 2 and y 4 to 6, and the 0.5 box starts with its underside at 7.75.
    /// Nothing touches yet, so a test can still add recorders or move the faller before its first
    /// step.
    /// </summary>
    private static (PhysicsScene Scene, ContactRecorder Zone, Rigidbody2D Faller) FallThroughTrigger()
    {
        var s = new PhysicsScene();
        var zone = s.World.CreateObject("zone", new Vector3(0, 5, 0));
        zone.Layer = s.Physics.Layers.NameToLayer("Tower");
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 2);
        box.IsTrigger = true;
        var rec = zone.AddComponent<ContactRecorder>();
        var faller = s.Box(new Vector2(0, 8), "faller", size: 0.5f);
        return (s, rec, faller);
    }

    [Fact]
    public void Trigger_reports_enter_once_stay_between_and_exit_once()
    {
        var (s, zone, faller) = FallThroughTrigger();
        var fallerRec = faller.SceneObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(3f);

        Assert.Equal(1, zone.Count("trigger-enter:faller"));
        Assert.Equal(1, zone.Count("trigger-exit:faller"));
        // How many stays there are depends on the steps the fall takes, so only a lower bound is
        // checked.
        Assert.True(zone.Count("trigger-stay:faller") > 2);
        // Enter as the first event and exit as the last, with one of each counted above, place the
        // stays between them.
        Assert.Equal("trigger-enter:faller", zone.Events[0]);
        Assert.Equal("trigger-exit:faller", zone.Events[^1]);
        Assert.DoesNotContain(zone.Events, e => e.StartsWith("collision", StringComparison.Ordinal));

        // The other side hears the same, and a trigger does not slow the body.
        Assert.Equal(1, fallerRec.Count("trigger-enter:zone"));
        Assert.Equal(1, fallerRec.Count("trigger-exit:zone"));
        Assert.True(faller.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Collision_reports_on_both_objects_with_normal_towards_each_side()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundRec = ground.AddComponent<ContactRecorder>();
        var rb = s.Box(new Vector2(0, 3), "crate");
        var crateRec = rb.SceneObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(2f);

        Assert.Equal(1, crateRec.Count("collision-enter:ground"));
        Assert.Equal(1, groundRec.Count("collision-enter:crate"));
        Assert.True(crateRec.Count("collision-stay:ground") > 10);
        Assert.Equal(0, crateRec.Count("collision-exit"));
        // The normal points from the other object towards the receiver: up for the crate, down for
        // the ground.
        Assert.Equal(0f, crateRec.LastNormal.X, 0.01f);
        Assert.Equal(1f, crateRec.LastNormal.Y, 0.01f);
        Assert.Equal(-1f, groundRec.LastNormal.Y, 0.01f);
        // The crate falls onto still ground and gets a negative Y, so the value is the receiver's
        // velocity less the other's. The ground therefore gets the same vector negated.
        Assert.True(crateRec.LastRelativeVelocity.Y < -3f);
        Assert.Equal(-crateRec.LastRelativeVelocity, groundRec.LastRelativeVelocity);

        // Lifted off: the contact ends once.
        rb.Transform.Position = new Vector3(0, 10, 0);
        s.Host.RunFor(0.1f);
        Assert.Equal(1, crateRec.Count("collision-exit:ground"));
    }

    [Fact]
    public void Contacts_reach_components_on_the_rigidbody_object_from_a_child_collider()
    {
        var (s, _, faller) = FallThroughTrigger();
        var root = faller.SceneObject;
        var bodyRec = root.AddComponent<ContactRecorder>();
        // With the root's own box gone, the child's circle is the body's remaining collider, so
        // what the root records must have come up from the child.
        root.GetComponent<BoxCollider2D>()!.DestroySelf();
        var child = s.World.CreateObject("tip", root);
        child.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var childRec = child.AddComponent<ContactRecorder>();
        s.Host.RunFor(3f);

        Assert.Equal(1, bodyRec.Count("trigger-enter:zone"));
        Assert.Equal(1, childRec.Count("trigger-enter:zone"));
        Assert.Equal(1, bodyRec.Count("trigger-exit:zone"));
    }

    [Fact]
    public void Switching_off_a_child_collider_still_tells_the_rigidbody_object()
    {
        var (s, _, faller) = FallThroughTrigger();
        // Without gravity the body stays where it is put, inside the zone, so the exit further
        // down can come only from switching the collider off.
        faller.GravityScale = 0f;
        var root = faller.SceneObject;
        root.GetComponent<BoxCollider2D>()!.DestroySelf();
        var child = s.World.CreateObject("tip", root);
        var tip = child.AddComponent<CircleCollider2D>();
        var bodyRec = root.AddComponent<ContactRecorder>();
        root.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(2);
        Assert.Equal(1, bodyRec.Count("trigger-enter:zone"));

        tip.Enabled = false;
        s.Steps(2);
        Assert.Equal(1, bodyRec.Count("trigger-exit:zone"));
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_ends_the_collision_and_starts_a_trigger_contact()
    {
        var s = new PhysicsScene();
        s.Ground();
        var rb = s.Box(new Vector2(0, 1.5f), "crate");
        var rec = rb.SceneObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(0.5f);
        Assert.Equal(1, rec.Count("collision-enter:ground"));

        // A trigger is not held up by the ground. Taking away gravity and speed keeps the crate in
        // place, so the pair goes on touching and only the kind of contact changes.
        rb.GravityScale = 0f;
        rb.Velocity = Vector2.Zero;
        rb.GetComponent<Collider2D>()!.IsTrigger = true;
        s.Steps(2);
        Assert.Equal(1, rec.Count("collision-exit:ground"));
        Assert.Equal(1, rec.Count("trigger-enter:ground"));
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_with_an_exit()
    {
        var (s, zone, faller) = FallThroughTrigger();
        faller.GravityScale = 0f;
        faller.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(3);
        Assert.Equal(1, zone.Count("trigger-enter:faller"));

        var collider = faller.GetComponent<Collider2D>()!;
        collider.Enabled = false;
        // The zone covers this point too, but it is on the Tower layer and the mask leaves it out.
        // No step has run since the switch-off, so null shows that queries drop a disabled
        // collider at once.
        Assert.Null(s.Physics.OverlapPoint(new Vector2(0, 5), s.Physics.Layers.GetMask("Default")));
        s.Steps(3);
        Assert.Equal(1, zone.Count("trigger-exit:faller"));

        collider.Enabled = true;
        s.Steps(3);
        // Enabling the collider again starts a new contact, so the total rises to two although the
        // body never moved.
        Assert.Equal(2, zone.Count("trigger-enter:faller"));
    }

    [Fact]
    public void Destroyed_object_gives_the_other_side_an_exit_and_nothing_afterwards()
    {
        var (s, zone, faller) = FallThroughTrigger();
        faller.GravityScale = 0f;
        faller.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(3);
        faller.SceneObject.Destroy();
        s.Steps(3);

        Assert.Equal(1, zone.Count("trigger-exit:faller"));
        // The total is taken after the exit, so that any later event, even a late stay, would
        // change it.
        var count = zone.Events.Count;
        s.Steps(5);
        Assert.Equal(count, zone.Events.Count);
        Assert.Equal(0, s.Physics.TouchingPairCount);
    }

    [Fact]
    public void Handlers_that_destroy_disable_or_move_things_mid_dispatch_are_safe()
    {
        var s = new PhysicsScene();
        // With this off, an exception in a hook is counted and logged instead of ending the test,
        // so the count and the log both have to be checked at the end.
        s.World.ThrowOnHookError = false;
        using var log = Log.Capture();
        var zone = s.World.CreateObject("zone", new Vector3(0, 5, 0));
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.Size = new Vector2(10, 2);
        zoneBox.IsTrigger = true;
        var rec = zone.AddComponent<ContactRecorder>();

        // Three boxes enter in the same step; the first handler destroys the zone, disables its collider,
        // removes a faller's collider and adds a new collider.
        var fallers = new List<Rigidbody2D>();
        for (var i = 0; i < 3; i++)
        {
            // The undersides start at 6.2 - 0.25 = 5.95, below the zone's top at 6, and x takes
            // the values -3, 0 and 3 within its width of 10. All three therefore overlap the zone
            // from the first step.
            var rb = s.Box(new Vector2(-3 + (3 * i), 6.2f), "faller" + i, size: 0.5f);
            rb.GravityScale = 0f;
            rb.Velocity = new Vector2(0, -1);
            fallers.Add(rb);
        }

        rec.OnEvent = e =>
        {
            // Only enters act, because an exit caused by these very changes must not run them a
            // second time.
            if (!e.StartsWith("trigger-enter", StringComparison.Ordinal))
            {
                return;
            }

            zone.Destroy();
            zoneBox.Enabled = false;
            fallers[2].GetComponent<Collider2D>()!.DestroySelf();
            s.World.CreateObject("new").AddComponent<CircleCollider2D>();
        };
        s.Host.RunFor(1f);

        Assert.Equal(0, s.World.HookErrorCount);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.False(zone.IsAlive);
        Assert.Equal(0, s.Physics.TouchingPairCount);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var (s, zone, faller) = FallThroughTrigger();
        s.World.ThrowOnHookError = false;
        using var log = Log.Capture();
        // This recorder is on the faller and the throwing one is on the zone, so its counts show
        // that a failure on one side does not cost the other side its hooks.
        var second = faller.SceneObject.AddComponent<ContactRecorder>();
        zone.OnEvent = _ => throw new InvalidOperationException("boom");
        s.Host.RunFor(3f);

        Assert.True(s.World.HookErrorCount > 0);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("OnTriggerEnter2D", StringComparison.Ordinal));
        Assert.Equal(1, second.Count("trigger-enter:zone"));
        Assert.Equal(1, second.Count("trigger-exit:zone"));
    }

    [Fact]
    public void Layer_matrix_and_layer_changes_filter_contacts()
    {
        var s = new PhysicsScene();
        s.Physics.Layers.IgnoreLayerCollision("Projectile", "Ground");
        s.Ground();
        var arrow = s.Box(new Vector2(0, 3), "arrow", layer: "Projectile");
        var rec = arrow.SceneObject.AddComponent<ContactRecorder>();
        s.Host.RunFor(1.5f);
        // The ground's top is at 0.5, so a height below -1 means the arrow went straight through.
        Assert.True(arrow.Transform.Position.Y < -1f);
        Assert.Empty(rec.Events);

        // Moved onto a layer that collides: it lands on the ground.
        arrow.Transform.Position = new Vector3(0, 3, 0);
        // The speed gained in the first fall has to be cleared, or the arrow would start the
        // second one already moving fast.
        arrow.Velocity = Vector2.Zero;
        arrow.SceneObject.Layer = s.Physics.Layers.NameToLayer("Enemy");
        s.Host.RunFor(2f);
        // Resting height is the ground's top at 0.5 plus half of the 1 m box.
        Assert.Equal(1f, arrow.Transform.Position.Y, 0.05f);
        Assert.Equal(1, rec.Count("collision-enter:ground"));
    }

    [Fact]
    public void Disabled_components_and_kinematic_against_static_get_no_hooks()
    {
        var (s, zone, faller) = FallThroughTrigger();
        zone.Enabled = false;
        s.Host.RunFor(3f);
        Assert.Empty(zone.Events);

        // Kinematic bodies meet only dynamic ones, so a held projectile does not hit the tower it sits in.
        var (s2, zone2, held) = FallThroughTrigger();
        held.IsKinematic = true;
        held.Transform.Position = new Vector3(0, 5, 0);
        s2.Host.RunFor(0.5f);
        Assert.Empty(zone2.Events);
        // The body already lies inside the zone, so the contact has to begin without the body
        // crossing the zone's edge.
        held.IsKinematic = false;
        s2.Host.RunFor(0.2f);
        Assert.Equal(1, zone2.Count("trigger-enter:faller"));
        Assert.NotNull(faller);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_fast_trigger_with_continuous_collision_does_not_step_over_a_thin_target(bool continuous, int expected)
    {
        var s = new PhysicsScene();
        var target = s.World.CreateObject("thin", new Vector3(5.6f, 0, 0));
        target.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 2f);
        var rec = target.AddComponent<ContactRecorder>();

        // 1.6 units per step: the arrow is at 4.8 and then 6.4, never overlapping 5.5..5.7.
        var arrow = s.Box(Vector2.Zero, "arrow", size: 0.2f, layer: "Projectile", trigger: true);
        arrow.GravityScale = 0f;
        arrow.ContinuousCollision = continuous;
        arrow.Velocity = new Vector2(80f, 0);
        // Ten steps of 1.6 carry the arrow to x = 16, well past the target, so both the enter and
        // the exit are due by then.
        s.Steps(10);

        Assert.Equal(expected, rec.Count("trigger-enter:arrow"));
        Assert.Equal(expected, rec.Count("trigger-exit:arrow"));
        // No step ends with the two shapes overlapping, so even the continuous case goes from
        // enter to exit without a stay.
        Assert.Equal(0, rec.Count("trigger-stay"));
    }

    [Fact]
    public void Unloading_the_scene_ends_contacts_of_objects_kept_across_loads()
    {
        var (s, zone, faller) = FallThroughTrigger();
        s.World.KeepAcrossLoads(zone.SceneObject);
        faller.GravityScale = 0f;
        faller.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(2);
        Assert.Equal(1, zone.Count("trigger-enter:faller"));

        s.World.DestroyAllExceptPersistent();
        s.Steps(2);
        Assert.Equal(1, zone.Count("trigger-exit:faller"));
        // What remains is the zone's collider. The zone has no Rigidbody2D, so the body count
        // falls to zero with the faller.
        Assert.Equal(1, s.Physics.ColliderCount);
        Assert.Equal(0, s.Physics.BodyCount);
    }
}
