/*
 * Compares shots that were put away and taken back with newly made ones. Scene builds the ground
 * and two static targets, Make adds a shot, and Fly launches it and returns one line of text per
 * frame. The two flights must match as text, so a difference in position, speed, contact order or
 * timing is enough to fail. The other tests watch solver counts and point queries around
 * World.Retire and World.Renew, where Renew is followed by SetActive(true) to bring the object
 * back into play.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// A retired object keeps its solver body and shapes and gets them back when renewed: it must then move, touch and
/// report exactly as a new object would, and leave nothing behind in the solver while put away.
/// </summary>
public sealed class PhysicsKeptBodyTests
{
    public enum Shot
    {
        TriggerBox,
        TriggerCircle,
        SolidBox,
    }

    [Theory]
    [InlineData(Shot.TriggerBox)]
    [InlineData(Shot.TriggerCircle)]
    [InlineData(Shot.SolidBox)]
    public void A_renewed_shot_flies_and_touches_exactly_as_a_new_one(Shot kind)
    {
        var fresh = Fly(kind, reused: false);
        var renewed = Fly(kind, reused: true);

        // Two logs without any contact would also be equal, so at least one enter is required
        // first.
        Assert.Contains(fresh, line => line.Contains("enter", StringComparison.Ordinal));
        Assert.Equal(fresh, renewed);
    }

    [Fact]
    public void A_retired_shot_leaves_no_body_or_shape_in_the_solver_and_takes_its_own_back()
    {
        var s = Scene();
        var rb = Make(s, Shot.TriggerBox);
        s.Steps(2);
        var flying = s.Physics.SolverCounts;

        for (var round = 0; round < 4; round++)
        {
            var obj = rb.SceneObject;
            // This spot is clear of the targets near x = 2, and the kinematic shot stays there, so
            // the point queries below find the shot or nothing.
            obj.Transform.Position = new Vector3(-3f, 4f, 0f);
            s.Steps(1);
            s.World.Retire(obj, _ => { });
            s.Steps(1);
            // The shot accounts for one body and one proxy. Each round is compared with the same
            // starting counts, so leftovers cannot build up unnoticed.
            Assert.Equal((flying.Bodies - 1, flying.Proxies - 1), s.Physics.SolverCounts);
            Assert.Null(s.Physics.OverlapPoint(new Vector2(-3f, 4f), ~0));

            s.World.Renew(obj);
            obj.SetActive(true);
            s.Steps(1);
            Assert.Equal(flying, s.Physics.SolverCounts);
            Assert.Same(obj.GetComponent<Collider2D>(), s.Physics.OverlapPoint(new Vector2(-3f, 4f), ~0));
        }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_shape_changed_is_made_anew_whether_in_play_or_put_away(bool grow, bool whilePutAway, bool reachesFarPoint)
    {
        var s = Scene();
        var rb = Make(s, Shot.TriggerBox, new Vector3(-3f, 4f, 0f));
        var obj = rb.SceneObject;
        s.Steps(2);
        if (whilePutAway)
        {
            s.World.Retire(obj, _ => { });
            s.Steps(1);
        }

        if (grow)
        {
            obj.GetComponent<BoxCollider2D>()!.Size = new Vector2(3f, 3f);
        }

        if (whilePutAway)
        {
            s.World.Renew(obj);
            obj.SetActive(true);
        }

        s.Steps(1);
        // The point is 1.2 out on both axes. The first box reaches only 0.25 by 0.05 from its
        // centre, while the grown one reaches 1.5 each way.
        var hit = s.Physics.OverlapPoint(new Vector2(-3f + 1.2f, 4f + 1.2f), ~0);
        Assert.Equal(reachesFarPoint, hit != null);
    }

    private static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Ground();
        for (var i = 0; i < 2; i++)
        {
            // Two targets close together: which one a shot meets first is in the order of its events.
            var target = s.World.CreateObject("target" + i, new Vector3(2f + (0.35f * i), 1.2f, 0f));
            // The targets span x 1.75 to 2.25 and 2.1 to 2.6, so they overlap and a shot can touch
            // both at once.
            target.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 1.4f);
        }

        s.Steps(1);
        return s;
    }

    private static Rigidbody2D Make(PhysicsScene s, Shot kind, Vector3 at = default)
    {
        var obj = s.World.CreateObject("shot", at);
        var rb = obj.AddComponent<Rigidbody2D>();
        // Kinematic, so that the shot hangs still until Fly lets it go.
        rb.IsKinematic = true;
        if (kind == Shot.TriggerCircle)
        {
            obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        }
        else
        {
            obj.AddComponent(new BoxCollider2D { IsTrigger = kind == Shot.TriggerBox, Size = new Vector2(0.5f, 0.1f) });
        }

        obj.AddComponent<ContactRecorder>();
        return rb;
    }

    /// <summary>Launches a shot at the targets and writes its pose and events each frame.</summary>
    private static List<string> Fly(Shot kind, bool reused)
    {
        var s = Scene();
        var start = new Vector3(0f, 1.4f, 0f);
        Rigidbody2D rb;
        if (reused)
        {
            // It flies elsewhere first, spinning, then is put away and taken back where a new one would be made.
            rb = Make(s, kind, start);
            rb.IsKinematic = false;
            rb.Velocity = new Vector2(-4f, 6f);
            rb.AngularVelocity = 90f;
            s.Steps(20);
            s.World.Retire(rb.SceneObject, _ => { });
            s.Steps(1);
            s.World.Renew(rb.SceneObject);
            rb.SceneObject.Transform.Position = start;
            // Rotation and speed left from the first flight are cleared by hand before the object
            // is made active, so a difference in the logs must come from state kept elsewhere.
            rb.SceneObject.Transform.Rotation = 0f;
            rb.IsKinematic = true;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.SceneObject.SetActive(true);
        }
        else
        {
            // Equals the 20 steps of flight and the one step put away on the other path, so both
            // shots launch after the same number of steps.
            s.Steps(21);
            rb = Make(s, kind, start);
        }

        var recorder = rb.GetComponent<ContactRecorder>()!;
        // Events from the earlier flight are dropped, so both logs begin at the launch.
        recorder.Events.Clear();
        rb.IsKinematic = false;
        rb.Velocity = new Vector2(9f, 2f);
        var log = new List<string>();
        for (var frame = 0; frame < 40; frame++)
        {
            s.Steps(1);
            var p = rb.Transform.Position;
            // The R format writes a float so that it reads back to the same value, which makes
            // equal text mean equal numbers. Events are joined in the order they came.
            log.Add($"{frame}: {p.X:R} {p.Y:R} {rb.Transform.Rotation:R} {rb.Velocity.X:R} {rb.Velocity.Y:R} {string.Join(',', recorder.Events)}");
            recorder.Events.Clear();
        }

        return log;
    }
}
