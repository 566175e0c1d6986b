using Siegeward.Engine.Hosting;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Tower;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests.Battle;

/// <summary>
/// A level of the real level scene, HUD and all, for one chosen difficulty and tower; optionally with a
/// spawner drawing from a factory of its own in place of the scene's.
/// </summary>
internal sealed class SceneFight : IDisposable
{
    private readonly EnemySpawner _spawner;
    private bool _won;

    public SceneFight(LevelDifficulty difficulty, int tower = 0, EnemyFactory? factory = null)
    {
        Fixture = new GameFixture();
        var save = SLS.Data.Game;
        save.SelectedTower.Value = save.Towers.Value[tower];

        // A stocked player: the fight is about the enemies, not the forge.
        save.ProjectilesCount.Value = [.. save.ProjectilesCount.Value.Select(_ => 400)];
        save.Levels.Value.Clear();
        save.Levels.Value.Add([new LevelConfig(0, 0, LevelStatus.Opened, difficulty)]);
        Assert.NotNull(LevelLaunch.Choose(0, 0));
        SceneLoader.LoadLevel();
        Assert.True(Host.RunUntil(() => Host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !Host.World.Scenes.IsLoading, 60));
        _spawner = Host.World.FindComponent<EnemySpawner>() ?? throw new InvalidOperationException("no spawner");
        if (factory != null)
        {
            foreach (var e in _spawner.Spawned)
            {
                e.SceneObject.Destroy();
            }

            _spawner.SceneObject.Destroy();
            _spawner = Host.World.CreateObject("Test Spawner").AddComponent(new EnemySpawner { GeneralFactory = factory });
        }

        Host.Step(2);
        Tower = Host.World.FindComponent<Tower.Tower>() ?? throw new InvalidOperationException("no tower");
        FullHealth = Tower.Health;
        Fixture.Game.OnLevelEnd += victory =>
        {
            _won |= victory;
            Ends.Add(victory ? "won" : "lost");
        };
    }

    public GameFixture Fixture { get; }

    public List<string> Ends { get; } = [];

    public HeadlessHost Host => Fixture.Host;

    public Tower.Tower Tower { get; }

    public int FullHealth { get; }

    /// <summary>The player shoots only at enemies nearer the tower than this x.</summary>
    public float ReachX { get; set; } = 9f;

    /// <summary>The player pulls the lever once the first enemy is nearer the tower than this x; none when null.</summary>
    public float? LeverAtX { get; set; }

    /// <summary>Plays until the HUD ends the level as won (at most five minutes of game time); the enemies that came.</summary>
    public IReadOnlyList<Enemy> PlayToWin()
    {
        var player = new ScriptedPlayer(Host, Tower.Weapon!) { ReachX = ReachX };
        var maxFrames = Host.World.Time.FrameCount + (int)(5 * 60 / Host.FrameDelta);
        while (!Fixture.Game.IsLevelEnd && Host.World.Time.FrameCount < maxFrames)
        {
            var first = _spawner.Spawned.Where(e => !e.IsDead && !e.IsGrabbed).Select(e => e.Transform.Position.X).DefaultIfEmpty(float.MaxValue).Min();
            if (LeverAtX is { } at && first < at && !Tower.DefensiveWeaponActivated)
            {
                Tower.Lever!.Click();
            }

            player.Turn(_spawner.Spawned);
        }

        Assert.True(_won, $"not won after {Host.World.Time.Time:0} s: tower {Tower.Health}, {_spawner.Spawned.Count(e => !e.IsDead)} alive, reserve {_spawner.PowerReserve}, HUD {GameplayUI.Instance?.Progress} {string.Join("; ", Ends)} scale {Host.World.Time.TimeScale} alive {string.Join(",", _spawner.Spawned.Where(e => !e.IsDead).Select(e => e.Name + " hp" + e.Health + "/" + e.MaxHealth + " stuck" + e.StuckProjectiles.Count + "@" + e.Transform.Position + " v" + e.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity + " anim " + e.GetComponent<Engine.Animation.Animator>()!.CurrentStateName))} stock {string.Join(",", SLS.Data.Game.ProjectilesCount.Value)} shots {player.Shots}");
        return _spawner.Spawned;
    }

    public List<DefensiveWeapon> GateUnits() =>
        [.. Host.World.Objects.Where(o => o.IsAlive).Select(o => o.GetComponent<DefensiveWeapon>()).OfType<DefensiveWeapon>()];

    public void Dispose() => Fixture.Dispose();
}
