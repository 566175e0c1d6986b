/*
 * Starts level 0:0 headless and checks the battlefield: ground, camera view, scenery, clouds, a
 * stretch of fighting and the placeholder art. Each test gets its own running level from InLevel
 * and disposes of it at the end. Positions are compared with the constants of LevelScene, so
 * moving the tower, the spawn point or the ground there carries over to these checks.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Art;
using Siegeward.Game.Level;
using Siegeward.Game.Scenery;
using Siegeward.Game.Scenes;

namespace Siegeward.Game.Tests;

public class SceneLevelTests
{
    /// <summary>
    /// Launches the level, waits until its scene is active and runs one more frame before handing
    /// it over. The caller owns the fixture and must dispose of it.
    /// </summary>
    private static GameFixture InLevel()
    {
        var f = new GameFixture(withSceneCard: true);
        Assert.True(GameBootstrap.LaunchLevel(0, 0));
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene!.BuildIndex == SceneLoader.LevelSceneIndex, 30));
        f.Host.Step();
        return f;
    }

    [Fact]
    public void The_ground_stops_things_at_the_walking_line_on_its_own_layer()
    {
        using var f = InLevel();
        var world = f.Host.World;
        var physics = PhysicsWorld.Of(world)!;
        var ground = physics.Layers.NameToLayer("Ground");
        // Layer 0 and negative results are both refused, so the ground must have a named layer
        // above 0.
        Assert.True(ground > 0);

        foreach (var x in new[] { LevelScene.TowerPoint.X, 0f, LevelScene.EnemySpawnPoint.X })
        {
            // The ray starts at y = 2 and reaches down to y = -18. The mask lets it meet the
            // ground layer alone, so a tower standing at that x cannot stop it first.
            var hit = physics.Raycast(new Vector2(x, 2f), -Vector2.UnitY, 20f, PhysicsLayers.MaskOf(ground));
            Assert.True(hit.Hit, $"ground under x = {x}");
            Assert.Equal(LevelScene.GroundTop, hit.Point.Y, 3);
        }

        Assert.Equal(LevelScene.TowerPoint, world.FindObject(LevelScene.TowerPointName)!.Transform.Position);
        Assert.Equal(LevelScene.EnemySpawnPoint, world.FindObject(LevelScene.EnemySpawnPointName)!.Transform.Position);
    }

    [Fact]
    public void The_view_is_the_battlefield_covered_edge_to_edge_by_the_scenery()
    {
        using var f = InLevel();
        var world = f.Host.World;
        var camera = Camera.Main(world)!;
        Assert.Equal(Vector2.Zero, camera.Transform.Position2D);
        Assert.Equal(5.4f, camera.OrthographicSize);
        var view = camera.WorldBounds;

        string[] strips = ["Sky", "Hills Far", "Hills Mid", "Treeline", "Hills Near", "Ground Art"];
        foreach (var name in strips)
        {
            var r = world.FindObject(name)!.GetComponent<SpriteRenderer>()!;
            Assert.True(r.Bounds.X <= view.X && r.Bounds.Right >= view.Right, $"{name} spans the view: {r.Bounds}");
        }

        // The sky fills the view; the ground's picture reaches below the bottom edge.
        var sky = world.FindObject("Sky")!.GetComponent<SpriteRenderer>()!.Bounds;
        // World y grows upward, so Bounds.Y is the lower edge and Bottom, the larger value, is the
        // upper one.
        Assert.True(sky.Y <= view.Y && sky.Bottom >= view.Bottom);
        Assert.True(world.FindObject("Ground Art")!.GetComponent<SpriteRenderer>()!.Bounds.Y < view.Y);
    }

    [Fact]
    public void Clouds_appear_in_the_sky_and_drift_with_the_wind()
    {
        using var f = InLevel();
        f.Host.RunFor(4f);
        var clouds = new List<Cloud>();
        f.Host.World.FindComponents(clouds);
        // Clouds on inactive objects are left out; they are not in the sky.
        var out_ = clouds.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.True(out_.Count >= 5, $"{out_.Count} clouds out");
        Assert.All(out_, c => Assert.InRange(c.Transform.Position.Y, 2f, 4.5f));

        // ToList stores the numbers now; a lazy query would read the positions after the drift and
        // find no movement.
        var before = out_.Select(c => c.Transform.Position.X).ToList();

        // The scene's wind holds still, so the strength set here is the one that blows (not its own next gust).
        f.Host.World.FindComponent<Wind>()!.Enabled = false;
        Wind.Strength = 5f;
        f.Host.RunFor(1f);
        // Zip pairs each cloud with its own earlier x by list order, and a positive wind must move
        // all of them to the right.
        Assert.All(out_.Zip(before), p => Assert.True(p.First.Transform.Position.X > p.Second));
    }

    [Fact]
    public void The_level_plays_its_fight_for_a_while_without_a_fault()
    {
        using var f = InLevel();
        var world = f.Host.World;
        Assert.NotNull(TowerInitializator.Instance);
        var tower = TowerInitializator.Instance!.SpawnedTower;
        Assert.NotNull(tower);
        Assert.Equal(LevelScene.TowerPoint, tower!.Transform.Position);
        Assert.NotNull(world.FindComponent<EnemySpawner>());

        // Enemies walk in, reach the tower and strike it; contacts make pools and effects on first use.
        f.Host.RunFor(30f);
        Assert.Equal(0, world.HookErrorCount);
        // At least one enemy must have spawned, or the zero error count would say nothing about a
        // fight.
        Assert.True(world.FindComponent<EnemySpawner>()!.Spawned.Count > 0);
    }

    [Fact]
    public void Headless_scenes_draw_with_placeholder_art_of_the_real_sizes()
    {
        using var f = InLevel();
        Assert.True(GameArt.Current!.IsPlaceholder);
        var ground = GameArt.Current.Get("scenery/ground");
        Assert.Equal(new Vector2(10.24f, 3.2f), ground.Size);
        Assert.Equal(new Vector2(0.5f, 0f), ground.Pivot);
        // Placeholder art has no panel sprite, while the real art does, so UI code must cope with
        // null here.
        Assert.Null(GameArt.Current.UiSprite("panel"));
    }
}
