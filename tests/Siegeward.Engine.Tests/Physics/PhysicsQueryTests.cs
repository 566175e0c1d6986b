/*
 * Checks ray, overlap and point queries against shapes at known places, and the layer names and
 * masks that filter them. Most tests use the line-up from Row and query it without running a step,
 * so colliders have to be visible as soon as they are added. Queries that fill a list or buffer
 * return a count, while single ones return a collider or null, or a hit that reads as false on a
 * miss. Expected numbers follow from the default sizes: a box 1 wide and a circle of radius 0.5.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

public class PhysicsQueryTests
{
    // A row of static shapes along +x: enemy box at 3, trigger circle at 5, tower box at 7, ground below.
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        // The ground's top is at -1.5 and the row reaches down to -0.5, so rays along y = 0 pass
        // above the ground even when its layer is asked for.
        s.Ground(y: -2f);
        Static(s, "enemy", new Vector2(3, 0), "Enemy").AddComponent<BoxCollider2D>();
        var sensor = Static(s, "sensor", new Vector2(5, 0), "Enemy").AddComponent<CircleCollider2D>();
        sensor.IsTrigger = true;
        Static(s, "tower", new Vector2(7, 0), "Tower").AddComponent<BoxCollider2D>();
        return s;
    }

    private static SceneObject Static(PhysicsScene s, string name, Vector2 at, string layer)
    {
        var obj = s.World.CreateObject(name, new Vector3(at, 0));
        obj.Layer = s.Physics.Layers.NameToLayer(layer);
        return obj;
    }

    [Theory]
    [InlineData(new[] { "Enemy", "Tower" }, true, "enemy", 2.5f)]
    [InlineData(new[] { "Tower" }, true, "tower", 6.5f)]
    [InlineData(new[] { "Ground" }, true, null, 0f)]
    public void Raycast_returns_the_nearest_hit_on_the_masked_layers(string[] layers, bool triggers, string? expected, float x)
    {
        var s = Row();
        var hit = s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20f, s.Physics.Layers.GetMask(layers), triggers);
        Assert.Equal(expected, hit.Collider?.Name);
        if (expected != null)
        {
            Assert.True(hit);
            Assert.Equal(x, hit.Point.X, 0.02f);
            Assert.Equal(x, hit.Distance, 0.02f);
            // Fraction is the share of the ray's full length: 2.5 / 20 = 0.125 for the enemy and
            // 6.5 / 20 = 0.325 for the tower.
            Assert.Equal(x / 20f, hit.Fraction, 0.002f);
            Assert.Equal(-1f, hit.Normal.X, 0.001f);
        }
        else
        {
            Assert.False(hit);
        }
    }

    [Theory]
    [InlineData(true, new[] { "enemy", "sensor", "tower" })]
    [InlineData(false, new[] { "enemy", "tower" })]
    public void RaycastAll_is_sorted_by_distance_and_honours_the_trigger_flag(bool triggers, string[] expected)
    {
        var s = Row();
        var hits = new List<RaycastHit2D>();
        // The direction has length 2 here and must find as many hits as the unit vector used
        // further down.
        var n = s.Physics.RaycastAll(Vector2.Zero, new Vector2(2, 0), hits, 20f, s.Physics.Layers.GetMask("Enemy", "Tower"), triggers);
        Assert.Equal(expected.Length, n);
        Assert.Equal(expected, hits.Select(h => h.Collider!.Name));
        Assert.True(hits[0].Distance < hits[1].Distance);

        // The global default applies when the call says nothing.
        s.Physics.QueriesHitTriggers = triggers;
        Assert.Equal(expected.Length, s.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, 20f, s.Physics.Layers.GetMask("Enemy", "Tower")));

        // A buffer keeps the nearest ones.
        var buffer = new RaycastHit2D[2];
        // With triggers on, three shapes match but the buffer has room for two, so the result is
        // the number written, not the number matched.
        Assert.Equal(2, s.Physics.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, buffer, 20f, s.Physics.Layers.GetMask("Enemy", "Tower")));
        Assert.Equal("enemy", buffer[0].Collider!.Name);
    }

    [Fact]
    public void Short_rays_and_linecasts_stop_at_their_end()
    {
        var s = Row();
        // The nearest face is at 2.5, so a ray of length 2 and a line ending at 2.4 both stop
        // short of it.
        Assert.False(s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.False(s.Physics.Linecast(Vector2.Zero, new Vector2(2.4f, 0)));
        // Cast from right to left, the line passes the tower, which the mask leaves out, and meets
        // the sensor's far side at 5 + 0.5 = 5.5.
        var hit = s.Physics.Linecast(new Vector2(10, 0), new Vector2(0, 0), s.Physics.Layers.GetMask("Enemy"));
        Assert.Equal("sensor", hit.Collider!.Name);
        Assert.Equal(5.5f, hit.Point.X, 0.02f);

        // Degenerate input is a miss, not a crash.
        Assert.False(s.Physics.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.False(s.Physics.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX));
        Assert.False(s.Physics.Linecast(Vector2.One, Vector2.One));

        // Straight down onto the ground, as the defender finds its footing.
        var ground = s.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 100f, s.Physics.Layers.GetMask("Ground"));
        Assert.Equal(-1.5f, ground.Point.Y, 0.02f);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_hits_it_at_zero_unless_turned_off()
    {
        var s = Row();
        var hit = s.Physics.Raycast(new Vector2(3, 0), Vector2.UnitX, 20f, s.Physics.Layers.GetMask("Enemy", "Tower"), false);
        Assert.Equal("enemy", hit.Collider!.Name);
        Assert.Equal(0f, hit.Distance);

        // Now the enemy around the starting point is passed over. The sensor is left out by the
        // false trigger flag, so the tower is next.
        s.Physics.QueriesStartInColliders = false;
        hit = s.Physics.Raycast(new Vector2(3, 0), Vector2.UnitX, 20f, s.Physics.Layers.GetMask("Enemy", "Tower"), false);
        Assert.Equal("tower", hit.Collider!.Name);
    }

    [Fact]
    public void Overlaps_respect_masks_triggers_and_shapes()
    {
        var s = Row();
        var found = new List<Collider2D>();
        var enemies = s.Physics.Layers.GetMask("Enemy");

        // The circle spans x 2.8 to 5.2, past the enemy's face at 3.5 and the sensor's edge at
        // 4.5. With radius 0.4 it spans 3.6 to 4.4 and fits in the gap between them.
        Assert.Equal(2, s.Physics.OverlapCircleAll(new Vector2(4, 0), 1.2f, found, enemies));
        Assert.Equal(["enemy", "sensor"], found.Select(c => c.Name));
        Assert.Equal(1, s.Physics.OverlapCircleAll(new Vector2(4, 0), 1.2f, found, enemies, hitTriggers: false));
        Assert.Equal(0, s.Physics.OverlapCircleAll(new Vector2(4, 0), 0.4f, found, enemies));
        Assert.Equal("tower", s.Physics.OverlapCircle(new Vector2(4, 0), 3f, s.Physics.Layers.GetMask("Tower"))!.Name);

        // Box: centre and size, turned by an angle in degrees.
        Assert.Equal(3, s.Physics.OverlapBoxAll(new Vector2(5, 0), new Vector2(4.2f, 0.2f), 0f, found, s.Physics.Layers.GetMask("Enemy", "Tower")));
        // Upright, the same box covers only x 4.9 to 5.1. That leaves the sensor, which the
        // trigger flag excludes, and the ground, which the mask excludes.
        Assert.Equal(0, s.Physics.OverlapBoxAll(new Vector2(5, 0), new Vector2(4.2f, 0.2f), 90f, found, s.Physics.Layers.GetMask("Enemy", "Tower"), hitTriggers: false));
        // A box without size finds nothing, although its centre lies inside the sensor.
        Assert.Null(s.Physics.OverlapBox(new Vector2(5, 0), Vector2.Zero));

        // The enemy's corner is at (3.5, 0.5), so this point is just inside and the next one, at x
        // = 3.6, just outside.
        Assert.Equal("enemy", s.Physics.OverlapPoint(new Vector2(3.4f, 0.4f))!.Name);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(3.6f, 0f)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(3.4f, 0.4f), s.Physics.Layers.GetMask("Tower")));
    }

    /// <summary>
    /// Query shapes are kept by size: asking with many sizes in turn (more than are kept) must answer each as if
    /// it were the only one, never with a shape of another size.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(200)]
    public void Overlaps_of_many_sizes_in_turn_each_answer_for_their_own_size(int otherSizes)
    {
        var s = Row();
        var found = new List<Collider2D>();
        var mask = s.Physics.Layers.GetMask("Enemy", "Tower");
        // These first answers are the reference that the repeated queries in the loop must match.
        var wide = s.Physics.OverlapBoxAll(new Vector2(5, 0), new Vector2(4.2f, 0.2f), 0f, found, mask);
        var names = found.Select(c => c.Name).ToList();
        var small = s.Physics.OverlapCircleAll(new Vector2(4, 0), 1.2f, found, mask);
        for (var i = 0; i < otherSizes; i++)
        {
            // Each turn asks for a size not used before, from 0.01 up to 0.209 at 200 turns, so
            // the two sizes being checked compete with ever more others.
            s.Physics.OverlapBoxAll(new Vector2(5, 0), new Vector2(0.01f + (i * 0.001f), 0.01f), 0f, found, mask);
            s.Physics.OverlapCircleAll(new Vector2(40, 0), 0.01f + (i * 0.001f), found, mask);
            Assert.Equal(wide, s.Physics.OverlapBoxAll(new Vector2(5, 0), new Vector2(4.2f, 0.2f), 0f, found, mask));
            // The list was filled by other queries in between, so equal names also show that a
            // query empties it first.
            Assert.Equal(names, found.Select(c => c.Name));
            Assert.Equal(small, s.Physics.OverlapCircleAll(new Vector2(4, 0), 1.2f, found, mask));
        }

        Assert.Equal(0, s.Physics.OverlapCircleAll(new Vector2(4, 0), 0.4f, found, mask, hitTriggers: false));
    }

    [Fact]
    public void Polygon_and_edge_colliders_take_part()
    {
        var s = new PhysicsScene();

        // A concave L-shaped outline: the notch is empty.
        var l = s.World.CreateObject("ell").AddComponent<PolygonCollider2D>();
        l.SetPoints([new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)]);
        Assert.Same(l, s.Physics.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.Same(l, s.Physics.OverlapPoint(new Vector2(1.5f, 0.5f)));
        // The point is within the outline's bounding box but in the cut-out corner, so a shape
        // that filled the notch would fail here.
        Assert.Null(s.Physics.OverlapPoint(new Vector2(1.5f, 1.5f)));

        // A sloped edge ground catches a falling body.
        var slope = s.World.CreateObject("slope", new Vector3(10, 0, 0)).AddComponent<EdgeCollider2D>();
        slope.SetPoints([new(-5, 0), new(0, -1), new(5, 0)]);
        var rb = s.Box(new Vector2(10, 4), "ball");
        s.Host.RunFor(2f);
        // The edge runs through (5, 0), (10, -1) and (15, 0). A level 1 m box in the dip has its
        // lower corners at -0.9 and its centre at about -0.4.
        Assert.InRange(rb.Transform.Position.Y, -1f, 0f);
        var hit = s.Physics.Raycast(new Vector2(12.5f, 5), -Vector2.UnitY, 10f);
        Assert.Same(slope, hit.Collider);
        // x = 12.5 is halfway up the right-hand slope from -1 to 0, so the ray lands at -0.5.
        Assert.Equal(-0.5f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void Broken_shapes_are_logged_and_left_out()
    {
        var s = new PhysicsScene();
        using var log = Services.Log.Capture();
        var poly = s.World.CreateObject("flat").AddComponent<PolygonCollider2D>();
        // Three points on one line enclose no area. The edge below has a single point and the box
        // no size, so none of the three can form a shape.
        poly.SetPoints([new(0, 0), new(1, 0), new(2, 0)]);
        var edge = s.World.CreateObject("dot").AddComponent<EdgeCollider2D>();
        edge.SetPoints([Vector2.One]);
        var box = s.World.CreateObject("nothing").AddComponent<BoxCollider2D>();
        box.Size = Vector2.Zero;
        s.Host.RunFor(0.1f);

        // One warning for each shape, although several steps run in that time.
        Assert.Equal(3, log.Entries.Count(e => e.Level == Services.LogLevel.Warning));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(1, 0)));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        var layers = new PhysicsLayers();
        layers.Define("Default", "Ground", "Enemy");
        layers.SetName(31, "UI");
        Assert.Equal(2, layers.NameToLayer("Enemy"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        Assert.Equal("UI", layers.LayerToName(31));
        // An index out of range gives an empty name, whereas SetName and IgnoreLayerCollision
        // below throw on bad arguments.
        Assert.Equal("", layers.LayerToName(40));
        // Layer 31 uses the sign bit of the int, so a mask holding it is negative and must be
        // tested by bits, not by comparing with zero.
        Assert.Equal((1 << 1) | (1 << 31), layers.GetMask("Ground", "UI"));
        // Ground already names layer 1, and a name may belong to one layer only.
        Assert.Throws<ArgumentException>(() => layers.SetName(3, "Ground"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.IgnoreLayerCollision(0, 32));

        using var log = Services.Log.Capture();
        Assert.Equal(1 << 2, layers.GetMask("Enemy", "Missing"));
        // An unknown name adds no bit to the mask. The call is repeated because the warning must
        // be logged once per name, not on each call.
        Assert.Equal(1 << 2, layers.GetMask("Enemy", "Missing"));
        Assert.Single(log.Entries);

        layers.IgnoreLayerCollision("Ground", "Enemy");
        // The pair is set as (1, 2) and read as (2, 1), since ignoring works the same both ways.
        Assert.True(layers.GetIgnoreLayerCollision(2, 1));
        Assert.False(PhysicsLayers.MaskContains(layers.GetCollisionMask(1), 2));
        layers.IgnoreLayerCollision("Ground", "Enemy", false);
        Assert.False(layers.GetIgnoreLayerCollision(1, 2));
    }
}
