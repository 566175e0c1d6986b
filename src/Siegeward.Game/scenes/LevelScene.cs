using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Engine.Services;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenery;

namespace Siegeward.Game.Scenes;

/// <summary>
/// The objects of the level scene (build index 1): the camera, the scenery from the sky down to the
/// battlefield ground with its collider, drifting clouds under the wind, and the points where the tower
/// stands and enemies come in.
/// </summary>
public static class LevelScene
{
    /// <summary>World y of the battlefield's walking line (the ground collider's top).</summary>
    public const float GroundTop = GameLayers.GroundTop;

    /// <summary>Where the tower stands.</summary>
    public static readonly Vector3 TowerPoint = new(GameLayers.TowerX, GroundTop, 0f);

    /// <summary>Where enemies walk in from, just beyond the right edge.</summary>
    public static readonly Vector3 EnemySpawnPoint = new(GameLayers.SpawnX, GroundTop, 0f);

    public const string TowerPointName = "Tower Point";
    public const string EnemySpawnPointName = "Enemy Spawn Point";
    public const string CloudTemplate = "Cloud";

    // The ground picture's grass line sits this far above its bottom edge.
    private const float GroundSurfaceInArt = 2.62f;

    private static readonly string[] _cloudArt = ["scenery/cloud_1", "scenery/cloud_2", "scenery/cloud_3", "scenery/cloud_4"];

    public static void Build(World world) => Build(world, withBackButton: true);

    public static void Build(World world, bool withBackButton)
    {
        SceneArt.MainCamera(world, new Color(92, 160, 226));
        var root = world.CreateObject("Level");
        BuildScenery(world, root);
        BuildGround(world, root);
        var towerPoint = world.CreateObject(TowerPointName, TowerPoint, root);
        world.CreateObject(EnemySpawnPointName, EnemySpawnPoint, root);
        // The HUD first: the tower set-up hands it the tower. Its pause panel leads back to the map.
        Ui.Level.LevelHud.Build(world, GameArt.Resolve().UiSprite);
        BuildBattle(world, root, towerPoint);
        world.CreateObject("Tutorial Triggers", root).AddComponent<Ui.Level.TutorialTriggers>();
        world.CreateObject("Stars On Win", root).AddComponent<StarsOnWin>();
    }

    /// <summary>The cloud template: a faded sprite on a weightless body that the wind pushes through still air.</summary>
    public static void RegisterCloudTemplate(World world) =>
        world.Templates.Register(CloudTemplate, (w, parent) =>
        {
            var obj = w.CreateObject("Cloud", parent);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = GameArt.Resolve().Get(_cloudArt[0]);
            r.SortingLayer = "Background";
            r.SortingOrder = 5;
            var body = obj.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            body.Drag = 3f;
            body.FreezeRotation = true;
            var cloud = obj.AddComponent<Cloud>();
            cloud.Sprites = _cloudArt;
            return obj;
        });

    private static void BuildScenery(World world, SceneObject root)
    {
        var sky = SceneArt.Sprite(world, "Sky", "scenery/sky", Vector3.Zero, "Background", 0, root);
        sky.DrawMode = SpriteDrawMode.Tiled;
        sky.Size = new Vector2(sky.Sprite!.Size.X, 10.8f);
        sky.SceneObject.AddComponent<SpriteScaler>().Margin = 1.2f;

        SceneArt.Strip(world, "Hills Far", "scenery/hills_far", -1.5f, "Background", 2, root);
        SceneArt.Sprite(world, "Castle Far", "scenery/castle_far", new Vector3(4.8f, -0.6f, 0f), "Background", 3, root, 0.8f)
            .SceneObject.AddComponent<ScaleMover>();

        var wind = world.CreateObject("Wind", root);
        wind.AddComponent<Wind>();
        if (!world.Templates.Has(CloudTemplate))
        {
            RegisterCloudTemplate(world);
        }

        var spawner = world.CreateObject("Cloud Spawner", root).AddComponent<CloudSpawner>();
        spawner.CloudPrefab = CloudTemplate;
        spawner.CloudsCount = 6;
        spawner.SpawnInterval = 0.5f;
        spawner.MinSpawnPos = new Vector2(-8.2f, 2.5f);
        spawner.MaxSpawnPos = new Vector2(8.2f, 3.7f);

        SceneArt.Strip(world, "Hills Mid", "scenery/hills_mid", -2.3f, "Far", 0, root);
        SceneArt.Strip(world, "Treeline", "scenery/treeline", -2.65f, "Far", 1, root);
        SceneArt.Strip(world, "Hills Near", "scenery/hills_near", -3.1f, "Far", 2, root);
    }

    private static void BuildGround(World world, SceneObject root)
    {
        var ground = world.CreateObject("Ground", new Vector3(0f, GroundTop, 0f), root);
        ground.Layer = GameLayers.Ground;
        ground.Tag = "Ground";

        // Wider than any view, so things thrown far still land; its top is the walking line.
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(60f, 4f);
        box.Offset = new Vector2(0f, -2f);

        SceneArt.Strip(world, "Ground Art", "scenery/ground", GroundTop - GroundSurfaceInArt, SortingLayers.DefaultLayer, -10, root);
    }

    /// <summary>Gravity and the battle's set-up, the spawner for the chosen level, and the tower from the save.</summary>
    private static void BuildBattle(World world, SceneObject root, SceneObject towerPoint)
    {
        LevelBattle.Prepare(world, root: root);
        var assets = AssetsHolder.Instance;
        if (assets == null || SaveLoadSystem.Instance == null)
        {
            Log.Warning("The level has no asset registry or save; it shows the battlefield only.");
            return;
        }

        // Straight into the level scene (tests) plays the last level, or the first; a restart plays its level afresh.
        if (LevelSession.Of(world)?.Level == null)
        {
            LevelSession.Choose(world, SLS.Data.Game.LastLevel.Value ?? LevelLaunch.Choose(0, 0));
        }

        if (LevelSession.Of(world)?.Level != null)
        {
            LevelSession.Take(world);
            var skull = HauntableScenery(world, root, Enemies.SkullRandomizer.DefaultChance);
            world.CreateObject("Enemy Spawner", root).AddComponent(new EnemySpawner
            {
                Skull = skull,
                GeneralFactory = GeneralEnemyFactory.For(assets.Design.GeneralEnemyFactory),
                BossFactory = GeneralEnemyFactory.For(assets.Design.BossEnemyFactory),
                GeneralSpawnPoint = EnemySpawnPoint,
                BossSpawnPoint = new Vector3(GameLayers.BossX, GroundTop, 0f),
            });
        }

        world.CreateObject("Tower Initializator", root).AddComponent(new TowerInitializator
        {
            TowerPoint = towerPoint,
            InMenuInit = false,
            GameplayUI = Ui.Level.GameplayUI.Instance,
        });
    }

    /// <summary>The skull that may haunt this level (with <paramref name="chance"/>): it changes the sky and the ground and darkens the hills and trees.</summary>
    public static Enemies.Skull? HauntableScenery(World world, SceneObject? root, float chance)
    {
        SpriteRenderer? Named(string name) =>
            world.Objects.FirstOrDefault(o => o.IsAlive && o.Name == name)?.GetComponent<SpriteRenderer>();

        var grounds = new[] { Named("Ground Art") }.OfType<SpriteRenderer>();
        var dimmed = new[] { "Hills Far", "Castle Far", "Hills Mid", "Treeline", "Hills Near" }.Select(Named).OfType<SpriteRenderer>();
        return Templates.SkullSetup.Build(world, root, chance, Named("Sky"), grounds, dimmed);
    }
}
