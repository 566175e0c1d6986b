using Siegeward.Game.Ui.Level;
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Templates;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Level;

/// <summary>
/// Builds a fight in a world: physics with gravity and the game's layers, the battle templates, a camera and a
/// ground when the scene has none, the enemy spawner for the current level, and the selected tower and
/// defender from the save. The level scene calls it; tests use it to fight without the scene.
/// </summary>
public sealed class LevelBattle
{
    private LevelBattle(PhysicsWorld physics, EnemySpawner spawner, Tower.Tower tower, TowerDefender? defender)
    {
        Physics = physics;
        Spawner = spawner;
        Tower = tower;
        Defender = defender;
    }

    public PhysicsWorld Physics { get; }

    public EnemySpawner Spawner { get; }

    public Tower.Tower Tower { get; }

    public TowerDefender? Defender { get; }

    public Weapon? Weapon => Tower.Weapon;

    /// <summary>Physics, layers, gravity, templates, camera and ground; safe to call more than once.</summary>
    public static PhysicsWorld Prepare(World world, RigLibrary? rigs = null, SoundBank? sounds = null, SceneObject? root = null)
    {
        var physics = PhysicsWorld.Install(world);
        if (physics.Layers.NameToLayer("Ground") != GameLayers.Ground)
        {
            GameLayers.Define(physics);
        }

        // Only the weapon and the lever take presses; units standing over them must not catch the press.
        var pointer = world.GetSystem<ColliderPointerSystem>();
        if (pointer != null)
        {
            pointer.LayerMask = ~GameLayers.Mask(GameLayers.Ground, GameLayers.Enemy, GameLayers.Tower, GameLayers.Projectile, GameLayers.Defender, GameLayers.DefensiveWeapon);
        }

        physics.Gravity = new Vector2(0f, -9.81f);
        physics.GeneralGravity = new Vector3(physics.Gravity, 0f);
        Ballistik.Gravity = physics.GeneralGravity;
        Design.SlowingModifierConfig.Effect = Enemies.SlowingEffect.Shared;
        if (!world.Templates.Has(GameTemplates.Enemy))
        {
            GameTemplates.Register(world, rigs, sounds);
        }

        if (Camera.Main(world) == null)
        {
            var cam = world.CreateObject("Main Camera", Vector3.Zero, root);
            cam.AddComponent(new Camera { OrthographicSize = 5.4f });
        }

        if (world.GetSystem<ScreenShakeVibration>() == null)
        {
            world.AddSystem(new ScreenShakeVibration(world, () => SaveLoadSystem.Instance?.Data?.Settings.VibrationEnabled.Value ?? false));
        }

        if (!HasGround(world))
        {
            var ground = world.CreateObject("Ground", new Vector3(0f, GameLayers.GroundTop - 1f, 0f), root);
            ground.Layer = GameLayers.Ground;
            ground.AddComponent(new BoxCollider2D { Size = new Vector2(80f, 2f) });
        }

        return physics;
    }

    /// <summary>
    /// A whole fight for <paramref name="level"/> (or the level already chosen): set-up, spawner, tower and defender.
    /// Needs the asset registry and the save system.
    /// </summary>
    public static LevelBattle Create(World world, LevelConfig? level = null, RigLibrary? rigs = null, SoundBank? sounds = null, SceneObject? root = null, float skullChance = Enemies.SkullRandomizer.DefaultChance)
    {
        var physics = Prepare(world, rigs, sounds, root);
        var assets = AssetsHolder.Instance ?? throw new InvalidOperationException("The battle needs the asset registry.");
        var data = SLS.Data;
        level ??= LevelSession.Of(world)?.Level ?? data.Game.LastLevel.Value ?? data.Game.Levels.Value[0]![0];
        LevelSession.Take(world, level);
        data.Game.LastLevel.Value = level;

        var skull = SkullSetup.Build(world, root, skullChance);
        var spawnerObj = world.CreateObject("Enemy Spawner", root);
        var spawner = spawnerObj.AddComponent(new EnemySpawner
        {
            GeneralFactory = GeneralEnemyFactory.For(assets.Design.GeneralEnemyFactory),
            BossFactory = GeneralEnemyFactory.For(assets.Design.BossEnemyFactory),
            Skull = skull,
        });

        var (tower, defender) = CreateTower(world, assets, data, root);
        return new LevelBattle(physics, spawner, tower, defender);
    }

    /// <summary>The selected tower at the tower point and its defender on it, as the level set-up makes them.</summary>
    public static (Tower.Tower Tower, TowerDefender? Defender) CreateTower(World world, AssetsHolder assets, SaveLoadData data, SceneObject? root = null)
    {
        var towerData = data.Game.SelectedTower.Value;
        var towerConfig = Pick(assets.TowerConfigs, towerData.Index, "tower");
        var towerObj = world.Templates.Create(GameTemplates.Tower, new Vector3(GameLayers.TowerX, GameLayers.GroundTop, 0f), root);
        var tower = towerObj.GetComponent<Tower.Tower>() ?? throw new InvalidOperationException("The tower template has no Tower.");
        tower.Init(towerConfig, towerData, inMenu: false);

        TowerDefender? defender = null;
        var defenderData = data.Game.SelectedDefender.Value;
        if (assets.DefenderConfigs.Count > 0 && tower.DefenderPoint != null)
        {
            var defenderConfig = Pick(assets.DefenderConfigs, defenderData.Index, "defender");
            var obj = world.Templates.Create(GameTemplates.TowerDefender, tower.DefenderPoint.Transform.Position, towerObj);
            defender = obj.GetComponent<TowerDefender>();
            defender?.Init(defenderConfig, defenderData, inMenu: false);
        }

        GameplayUI.Instance?.SetTower(tower, defender);
        return (tower, defender);
    }

    private static T Pick<T>(IReadOnlyList<T> configs, int index, string what)
    {
        if (configs.Count == 0)
        {
            throw new InvalidOperationException($"The design data has no {what}.");
        }

        // A save naming a unit the data no longer has plays with the first one rather than failing the level.
        if (index < 0 || index >= configs.Count)
        {
            Engine.Services.Log.Warning($"The saved {what} {index} is not in the design data; using the first.");
            return configs[0];
        }

        return configs[index];
    }

    private static bool HasGround(World world)
    {
        var colliders = new List<Collider2D>();
        world.FindComponents(colliders);
        return colliders.Any(c => c.SceneObject.Layer == GameLayers.Ground && c.IsActiveAndEnabled);
    }
}
