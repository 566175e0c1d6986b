using System.Collections;
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Enemies;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// Spends the level's power reserve: every few seconds one enemy no stronger than the level allows and than
/// what is left, until the reserve is spent. Every enemy it makes is counted by the level's session.
/// </summary>
public sealed class EnemySpawner : Component
{
    private EnemyFactory? _factory;
    private Vector3 _spawnPoint;
    private int _powerReserve;
    private bool _isLevelEnd;
    private Game? _game;
    private LevelSession? _session;

    /// <summary>Raised for every enemy made (the HUD counts their deaths).</summary>
    /// <summary>Archers' arrows made ready when a level with archers starts.</summary>
    public const int WarmEnemyArrows = 12;

    public static event Action<Enemy>? OnEnemySpawned
    {
        add => Listeners(World.Current).Spawned += value;
        remove => Listeners(World.Current).Spawned -= value;
    }

    /// <summary>The level being played (the stored level list's own record): the level session's; setting it chooses a level.</summary>
    public static LevelConfig? LevelConfig
    {
        get => LevelSession.Current?.Level;
        set => LevelSession.Choose(World.Current, value);
    }

    public EnemyFactory? GeneralFactory { get; set; }

    public EnemyFactory? BossFactory { get; set; }

    public Vector3 GeneralSpawnPoint { get; set; } = new(GameLayers.SpawnX, GameLayers.GroundTop, 0f);

    public Vector3 BossSpawnPoint { get; set; } = new(GameLayers.BossX, GameLayers.GroundTop, 0f);

    /// <summary>Seconds of game time between two enemies.</summary>
    public float RespawnCooldown { get; set; } = 3f;

    public Skull? Skull { get; set; }

    public int PowerReserve => _powerReserve;

    public bool IsLevelEnd => _isLevelEnd;

    /// <summary>Every enemy this spawner made, in order.</summary>
    public List<Enemy> Spawned { get; } = [];

    /// <summary>The spawn routine has finished (reserve spent or nothing left to make).</summary>
    public bool IsDone { get; private set; }

    protected override void OnFirstFrame()
    {
        var skullEnabled = SkullRandomizer.Instance?.SkullEnabled ?? false;
        Skull?.SceneObject.SetActive(skullEnabled);
        _session = LevelSession.Of(World) is { Level: not null } ? LevelSession.Take(World) : null;
        var level = _session?.Level;
        if (level == null)
        {
            Log.Error("The enemy spawner has no level to play; no enemies come.");
            IsDone = true;
            return;
        }

        _powerReserve = level.Difficulty.PowerReserve;
        if (level.Difficulty.BossLevel)
        {
            _factory = BossFactory;
            _spawnPoint = BossSpawnPoint;
        }
        else
        {
            _factory = GeneralFactory;
            _spawnPoint = GeneralSpawnPoint;
        }

        // The archers' arrows stay in the defender they strike until it falls: made with the level, not in its fight.
        if (_factory is GeneralEnemyFactory general && general.CanMake(KillTargets.Archer, level.Difficulty))
        {
            Tower.ProjectilePool.For(World).Warm(World, Templates.GameTemplates.EnemyArrow, WarmEnemyArrows);
        }

        StartRoutine(SpawnEnemy(level));
        _game = Game.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += OnLevelContinued;
        }
    }

    protected override void OnDestroyed()
    {
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= OnLevelContinued;
        }
    }

    private IEnumerator SpawnEnemy(LevelConfig level)
    {
        yield return Wait.NextFrame;
        while (true)
        {
            if (_powerReserve <= 0)
            {
                Log.Warning("Power reserve depleted!");
                IsDone = true;
                yield break;
            }

            if (!_isLevelEnd)
            {
                var maxPower = Math.Min(level.Difficulty.MaxEnemyPower, _powerReserve);
                var enemy = _factory?.Get(maxPower, level.Difficulty, World);
                if (enemy == null)
                {
                    // Nothing fits (or there is no factory): stop rather than fail on every step.
                    IsDone = true;
                    yield break;
                }

                if (SkullRandomizer.Instance?.SkullEnabled == true && Skull != null)
                {
                    Skull.SetEnemy(enemy);
                }
                else
                {
                    enemy.Transform.Position = _spawnPoint;
                    var look = enemy.GetComponent<Engine.Rendering.Renderer>();
                    if (look != null)
                    {
                        look.SortingOrder = World.Random.Range(0, 1000);
                    }

                    enemy.Spawned();
                }

                _powerReserve -= enemy.Stats.Power;
                Spawned.Add(enemy);
                _session?.Track(enemy);
                Listeners(World).Spawned?.Invoke(enemy);
            }

            yield return Wait.Seconds(RespawnCooldown);
        }
    }

    private void OnLevelEnd(bool victory) => _isLevelEnd = true;

    private void OnLevelContinued() => _isLevelEnd = false;

    private static SpawnListeners Listeners(World world) => WorldServices.For(world).GetOrAdd(static () => new SpawnListeners());

    // Who hears of the enemies made in one world.
    private sealed class SpawnListeners
    {
        public Action<Enemy>? Spawned { get; set; }
    }
}
