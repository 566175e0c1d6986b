/*
 * Checks the moving scenery: wind that glides between random strengths, clouds that are pooled,
 * released, pushed and faded, and sprites that adapt to the width of the view. SceneryWorld
 * supplies a seeded headless world, and the tests step it frame by frame at 60 a second.
 * Wind.Strength is static, so the cloud tests can set it directly without a Wind component. Random
 * ranges are narrowed to a single value wherever a test needs an exact number.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Scenery;
using Siegeward.Game.Scenes;

namespace Siegeward.Game.Tests;

/// <summary>A bare world with physics, the renderer, a camera at the origin and the cloud template.</summary>
internal sealed class SceneryWorld : IDisposable
{
    private readonly Engine.Services.LogCapture _log;

    /// <summary>
    /// The seed makes the random draws repeatable. Physics and the renderer are installed before
    /// any object is made, since clouds use a rigid body and a sprite renderer.
    /// </summary>
    public SceneryWorld(int seed = 7)
    {
        _log = Engine.Services.Log.Capture();
        Host = new HeadlessHost(seed);
        World.MakeCurrent();
        PhysicsWorld.Install(World);
        WorldRenderer.For(World);
        Camera = World.CreateObject("Main Camera").AddComponent<Camera>();
        LevelScene.RegisterCloudTemplate(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Camera Camera { get; }

    public Engine.Services.LogCapture Log => _log;

    /// <summary>
    /// The settings are assigned after the component is added but before a frame runs; the pool is
    /// filled from them, so they have to be set before the first step.
    /// </summary>
    public CloudSpawner Spawner(int count, Vector2 from, Vector2 to, float interval = 0.5f)
    {
        var spawner = World.CreateObject("Cloud Spawner").AddComponent<CloudSpawner>();
        spawner.CloudsCount = count;
        spawner.MinSpawnPos = from;
        spawner.MaxSpawnPos = to;
        spawner.SpawnInterval = interval;
        return spawner;
    }

    /// <summary>
    /// Includes clouds that wait inactive in the pool, so the result is the number of clouds made
    /// and not the number in flight.
    /// </summary>
    public List<Cloud> Clouds()
    {
        var all = new List<Cloud>();
        World.FindComponents(all);
        return all;
    }

    public void Dispose()
    {
        _log.Dispose();
    }
}

public class SceneryWindTests
{
    [Fact]
    public void The_strength_glides_from_calm_to_the_drawn_target_and_holds_there()
    {
        using var s = new SceneryWorld();
        var wind = s.World.CreateObject("Wind").AddComponent<Wind>();
        // Equal limits leave the random draw only one outcome, a glide of half the way per second.
        wind.MinAcceleration = wind.MaxAcceleration = 0.5f;
        s.Host.Step();
        Assert.InRange(wind.TargetStrength, -5f, 5f);
        Assert.Equal(0.5f, wind.LerpSpeed);
        Assert.Equal(0f, wind.StartStrength);

        s.Host.Step(60);
        // The strength of a frame is worked out before the fraction grows, so LerpTime is already
        // one frame ahead. Taking off that frame's 0.5 / 60 gives the fraction that was used.
        var expected = wind.TargetStrength * Math.Clamp(wind.LerpTime - (0.5f / 60f), 0f, 1f);
        Assert.Equal(expected, Wind.Strength, 3);
        // About one second at 0.5 per second covers half the way; the five percent on either side
        // allow for the frames at the ends.
        Assert.InRange(MathF.Abs(Wind.Strength), MathF.Abs(wind.TargetStrength) * 0.45f, MathF.Abs(wind.TargetStrength) * 0.55f);

        // Three seconds would give a fraction of 1.5. It is limited to 1, so the strength stops at
        // the target and does not overshoot.
        s.Host.Step(120);
        Assert.Equal(wind.TargetStrength, Wind.Strength, 5);
    }

    [Fact]
    public void A_change_starts_from_where_the_wind_is_and_restarts_the_glide()
    {
        using var s = new SceneryWorld(seed: 3);
        var wind = s.World.CreateObject("Wind").AddComponent<Wind>();
        wind.MinAcceleration = wind.MaxAcceleration = 0.25f;
        wind.MinChangeDelay = wind.MaxChangeDelay = 2f;
        s.Host.Step();
        var firstTarget = wind.TargetStrength;

        // The fraction grows to about a half in the two seconds; then the glide starts again from the strength reached.
        var before = 0f;
        var frames = 0;
        // A fraction below 0.2 marks the restart, but it is also that low at the beginning. After
        // 60 frames it has reached about 0.25, so from then on only a restart can end the loop.
        while (wind.LerpTime >= 0.2f || frames < 60)
        {
            before = Wind.Strength;
            s.Host.Step();
            frames++;
            // Stops the test from looping for ever if no change comes.
            Assert.True(frames < 200, "the target never changed");
        }

        // No jump: the new glide starts at the strength of the frame it changed in, a step on from the last.
        Assert.InRange(frames, 118, 122);
        Assert.Equal(Wind.Strength, wind.StartStrength, 5);
        // With a target of at most 5 and 0.25 of the way per second, one frame moves the strength
        // by about 0.02 at most, so a jump would exceed this limit.
        Assert.InRange(MathF.Abs(wind.StartStrength - before), 0f, 0.05f);
        Assert.NotEqual(firstTarget, wind.TargetStrength);
        Assert.InRange(wind.TargetStrength, -5f, 5f);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-5f, 1.2f)]
    [InlineData(0f, 1f)]
    public void Wind_pushes_a_cloud_its_way_and_larger_clouds_harder(float strength, float scale)
    {
        using var s = new SceneryWorld();
        var cloud = s.World.Templates.Create(LevelScene.CloudTemplate, new Vector3(0f, 3f, 0f)).GetComponent<Cloud>()!;
        cloud.MinScale = cloud.MaxScale = scale;
        // The template is already active when the limits are set. Switching it off and on makes
        // the cloud draw its scale again, now from the new limits.
        cloud.SceneObject.SetActive(false);
        cloud.SceneObject.SetActive(true);
        Wind.Strength = strength;
        // Two seconds are enough for push and drag to balance, so the speed measured is the
        // settled one.
        s.Host.Step(120);

        var v = cloud.RigidBody!.Velocity;
        // Rounding turns a tiny remainder into zero, which matters for the calm row: there the
        // sign has to be exactly 0.
        Assert.Equal(MathF.Sign(strength), MathF.Sign(MathF.Round(v.X, 4)));
        Assert.Equal(0f, v.Y, 4);
        if (strength != 0f)
        {
            // Settled against the drag: the speed follows the force, strength / 5 × scale.
            using var other = new SceneryWorld();
            var small = other.World.Templates.Create(LevelScene.CloudTemplate, new Vector3(0f, 3f, 0f)).GetComponent<Cloud>()!;
            small.MinScale = small.MaxScale = scale / 2f;
            small.SceneObject.SetActive(false);
            small.SceneObject.SetActive(true);
            Wind.Strength = strength;
            other.Host.Step(120);
            // Half the scale gets half the force, so the settled speeds differ by a factor of two.
            // At strength -5 the forces are -1 for scale 1 and -0.5 for scale 0.5.
            Assert.Equal(2f, v.X / small.RigidBody!.Velocity.X, 1);
        }
    }
}

public class SceneryCloudTests
{
    [Fact]
    public void Clouds_are_released_one_per_interval_on_the_spawn_line_and_fade_in()
    {
        using var s = new SceneryWorld();
        var spawner = s.Spawner(3, new Vector2(-6f, 2f), new Vector2(6f, 4f));
        s.Host.Step();
        // The first cloud leaves in the very first frame and does not wait for an interval, so two
        // of the three remain.
        Assert.Equal(2, spawner.PooledCount);
        var pool = s.World.FindObject(CloudSpawner.PoolName)!;
        // A released cloud stays a child of the pool object, so all three are found there.
        Assert.Equal(3, s.Clouds().Count(c => c.Transform.Parent == pool.Transform));

        // With the default interval of 0.5 s, the releases fall at about 0, 0.5 and 1.0 s.
        s.Host.RunFor(1.2f);
        Assert.Equal(0, spawner.PooledCount);
        foreach (var c in s.Clouds())
        {
            Assert.True(c.SceneObject.ActiveSelf);
            var p = c.Transform.Position;

            // On the segment: y follows x along the line (the wind is calm, so nothing moved).
            Assert.Equal(3f + ((p.X / 6f) * 1f), p.Y, 3);
            Assert.InRange(c.Transform.LocalScale.X, 0.8f, 1.2f);
            Assert.Contains(c.Renderer!.Sprite!.Name, new[] { "scenery/cloud_1", "scenery/cloud_2", "scenery/cloud_3", "scenery/cloud_4" });
        }

        // The last cloud has now been out for about 1.4 s, long enough for its fade-in to finish
        // as well.
        s.Host.RunFor(1.2f);
        Assert.All(s.Clouds(), c => Assert.Equal(Cloud.VisibleAlpha, c.Renderer!.Color.Af, 2));
    }

    [Fact]
    public void With_an_empty_pool_the_spawner_only_waits_until_a_cloud_returns()
    {
        using var s = new SceneryWorld();
        var spawner = s.Spawner(1, new Vector2(-2f, 2f), new Vector2(2f, 3f));
        // Several intervals pass with nothing left to release, and that must neither log an error
        // nor create another cloud.
        s.Host.RunFor(3f);
        Assert.Equal(0, spawner.PooledCount);
        Assert.Empty(s.Log.Errors);
        var cloud = Assert.Single(s.Clouds());

        cloud.ReturnToPool();
        Assert.Equal(1, spawner.PooledCount);
        Assert.False(cloud.SceneObject.ActiveSelf);
        // A little more than one interval, so the returned cloud has to be out again.
        s.Host.RunFor(0.6f);
        Assert.Equal(0, spawner.PooledCount);
        Assert.True(cloud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cloud_returns_only_after_it_was_seen_and_then_left_the_view()
    {
        using var s = new SceneryWorld();

        // One spawner far outside the view, one inside it; each releases once and then waits.
        var unseen = s.Spawner(1, new Vector2(40f, 3f), new Vector2(41f, 3f), interval: 100f);
        var seen = s.Spawner(1, new Vector2(-1f, 2f), new Vector2(1f, 2f), interval: 100f);
        s.Host.RunFor(2f);
        Assert.Equal(0, unseen.PooledCount);
        Assert.Equal(0, seen.PooledCount);

        // Looking away: the seen cloud fades out over its fade time and only then goes back.
        s.Camera.Transform.Position = new Vector3(0f, 100f, 0f);
        // Half a second is still inside the fade, so the cloud is not back yet. The next 0.7 s
        // bring the total to 1.2 s, past its end.
        s.Host.RunFor(0.5f);
        Assert.Equal(0, seen.PooledCount);
        s.Host.RunFor(0.7f);
        Assert.Equal(1, seen.PooledCount);
        Assert.Equal(0, unseen.PooledCount);
        var unseenCloud = s.Clouds().Single(c => c.Spawner == unseen);
        // A cloud that starts outside the view must be able to drift in, so being out of sight is
        // no reason to take it back until it has been seen once.
        Assert.True(unseenCloud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cloud_put_back_by_the_pool_starts_no_fade_when_it_stops_being_seen()
    {
        using var s = new SceneryWorld();
        var spawner = s.Spawner(1, new Vector2(0f, 2f), new Vector2(0f, 2f), interval: 100f);
        s.Host.RunFor(0.5f);
        var cloud = Assert.Single(s.Clouds());
        // Kept to compare at the end: if a fade-out ran after the return, the alpha would have
        // dropped.
        var alpha = cloud.Renderer!.Color.A;

        cloud.ReturnToPool();
        // The cloud goes out of view only after it has been put back, which is when a late fade
        // could start and return it a second time.
        s.Camera.Transform.Position = new Vector3(0f, 100f, 0f);
        s.Host.RunFor(2f);

        // Pushed once (by hand), not a second time by a fade-out.
        Assert.Equal(1, spawner.PooledCount);
        Assert.False(cloud.SceneObject.ActiveSelf);
        Assert.Equal(alpha, cloud.Renderer.Color.A);
    }
}

public class ScenerySpriteFitTests
{
    /// <summary>
    /// The reference width is 19.2 units, and x is scaled by width / 19.2: 4.8 at a width of 25.6
    /// becomes 4.8 × 25.6 / 19.2 = 6.4. A narrower view pulls objects in, so 9.6 at 14.4 becomes
    /// 7.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 19.2f, 0f)]
    [InlineData(0f, 25.6f, 0f)]
    [InlineData(4.8f, 19.2f, 4.8f)]
    [InlineData(4.8f, 25.6f, 6.4f)]
    [InlineData(-4.8f, 25.6f, -6.4f)]
    [InlineData(9.6f, 14.4f, 7.2f)]
    [InlineData(-9.6f, 14.4f, -7.2f)]
    public void ScaleMover_keeps_x_in_proportion_to_the_visible_width_and_mirrors_for_negative_x(float startX, float width, float expected) =>
        Assert.Equal(expected, ScaleMover.Place(startX, width), 4);

    [Fact]
    public void A_wider_view_moves_objects_out_and_stretches_strips_to_the_edges()
    {
        using var s = new SceneryWorld();
        s.Camera.OrthographicSize = 7.2f; // 25.6 units wide at 16:9
        var mover = s.World.CreateObject("Far Castle", new Vector3(-4.8f, -1f, 0f)).AddComponent<ScaleMover>();
        var centre = s.World.CreateObject("Centre", new Vector3(0f, 2f, 0f)).AddComponent<ScaleMover>();
        var strip = s.World.CreateObject("Hills").AddComponent<SpriteRenderer>();
        strip.DrawMode = SpriteDrawMode.Tiled;
        strip.Size = new Vector2(4f, 3f);
        strip.SceneObject.AddComponent<SpriteScaler>();
        s.Host.Step();

        // -4.8 × 25.6 / 19.2 = -6.4. Only x is moved; y and z keep their values.
        Assert.Equal(new Vector3(-6.4f, -1f, 0f), mover.Transform.Position);
        // The starting x is remembered apart from the position, so a later placement can be worked
        // out from it and not from a position already scaled.
        Assert.Equal(-4.8f, mover.StartX);
        Assert.Equal(new Vector3(0f, 2f, 0f), centre.Transform.Position);
        // The strip grows from 4 to the full visible width, while its height stays as it was set.
        Assert.Equal(25.6f, strip.Size.X, 3);
        Assert.Equal(3f, strip.Size.Y);
    }
}
