using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Templates;

namespace Siegeward.Game.Tests.Battle;

/// <summary>A fresh game with a fight built in it: tower, defender, spawner, ground and camera.</summary>
internal sealed class BattleBed : IDisposable
{
    public BattleBed(LevelConfig? level = null, bool spawner = true, Engine.Storage.SettingsStore? settings = null, DesignData? design = null, float skullChance = 0f, Siegeward.Game.Art.GameArt? art = null)
    {
        Fixture = new GameFixture(settings, design: design, art: art);

        // The fight is built in the menu scene, whose start menu is shown; no panel covers this fight.
        Ui.Level.PanelFocus.For(World).OnEnableUI = false;
        Fixture.ClearMenuDisplay();
        World.ThrowOnHookError = true;
        var levels = SLS.Data.Game.Levels.Value;
        if (levels.Count == 0)
        {
            // The level map makes these on its first showing; the first two levels of stage 0 as it would.
            var stage = GameFixture.Design.Stages[0];
            levels.Add([
                new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(stage.MinEnemyPower, stage.MinPowerReserve, false)),
                new LevelConfig(0, 1, LevelStatus.Closed, new LevelDifficulty(stage.MinEnemyPower + 1, stage.MinPowerReserve + 4, false)),
            ]);
        }

        Level = level ?? levels[0]![0];
        Battle = LevelBattle.Create(World, Level, sounds: GameFixture.Sounds, skullChance: skullChance);
        if (!spawner)
        {
            Battle.Spawner.SceneObject.Destroy();
        }

        Fixture.Host.Step();
    }

    public GameFixture Fixture { get; }

    public World World => Fixture.Host.World;

    public Engine.Hosting.HeadlessHost Host => Fixture.Host;

    public LevelConfig Level { get; }

    public LevelBattle Battle { get; }

    public Level.Game Game => Fixture.Game;

    public static EnemyConfig Kind(string id, int power, int health = 20, float speed = 1f, int damage = 3) => new()
    {
        Id = id,
        Name = id,
        Prefab = GameTemplates.Enemy,
        Skeleton = "enemy_zombie",
        Stats = new EnemyStats { Damage = damage, Health = [health], MoveSpeed = [speed], Power = power },
        Rewards = new Rewards(5, null),
    };

    /// <summary>An enemy of <paramref name="kind"/> standing at <paramref name="x"/> on the ground, not yet walking.</summary>
    public Enemy PlaceEnemy(EnemyConfig kind, float x)
    {
        var obj = World.Templates.Create(kind.Prefab, new Vector3(x, GameLayers.GroundTop, 0f));
        var enemy = obj.GetComponent<Enemy>()!;
        enemy.Init(kind);
        return enemy;
    }

    /// <summary>Queues a press on the weapon held for <paramref name="frames"/> frames, then the release.</summary>
    public void HoldWeapon(int frames)
    {
        var camera = Camera.Main(World)!;
        var collider = Battle.Weapon!.Collider!;
        var at = camera.WorldToScreen(collider.Bounds.Center);
        for (var i = 0; i < frames; i++)
        {
            Host.OnNextFrame(input => input.SetPointer(at, true));
        }

        Host.OnNextFrame(input => input.SetPointer(at, false));
    }

    public int Stock(int index = 0) => SLS.Data.Game.ProjectilesCount.Value[index];

    public void Dispose() => Fixture.Dispose();
}

/// <summary>Counts what the battle reports to the daily quests.</summary>
internal sealed class QuestCounter : DailyQuestsHandler
{
    public QuestCounter() => Instance = this;

    public int Completions { get; private set; }

    public List<KillTargets> Kills { get; } = [];

    public override void EnemyDead(KillTargets type) => Kills.Add(type);

    public override void LevelComplete() => Completions++;
}
